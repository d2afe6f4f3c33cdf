using Loam.Scenes;

namespace Loam.Animation;

/// <summary>
/// Finds the target of a property on an object: returns null when the object has nothing the property
/// can mean (the next binder of the property is then asked). <paramref name="member"/> is the channel's
/// <see cref="ClipChannel.Member"/>.
/// </summary>
public delegate ClipTarget? ClipBinder(SceneObject obj, string? member);
