/*
 * Supplies the enums, value types and components that scene text in the serialization tests names
 * and fills. Most only hold data, with AllKinds gathering the field kinds in one component and the
 * smaller types serving as its values or reference targets. Picky is the exception: it throws from
 * the setup step that its field names.
 */
using System.Numerics;
using Loam.Rendering;
using Loam.Scenes;

namespace Loam.Tests.Scenes.Serialization;

/// <summary>
/// Values differ from positions, Sleepy being third but 20, so mixing up the two shows.
/// </summary>
public enum Mood { Calm, Angry = 10, Sleepy = 20 }

/// <summary>
/// Names combine as bits: "Jump, Swim" is 1 | 2 = 3.
/// </summary>
[Flags]
public enum Caps { None = 0, Jump = 1, Swim = 2, Fly = 4 }

public struct CurveKey
{
    public float time;
    public float value;
}

public sealed class Curve
{
    public string name = "";
    public CurveKey[] keys = [];
}

public sealed class TestMarker : Component
{
    public int id;
}

public sealed class TestSpeaker : Component
{
    public string line = "hello";
    public float volume = 1f;
}

/// <summary>One field of every kind a scene file can set.</summary>
public sealed class AllKinds : Component
{
    public int count;
    [FieldRange(0, 1000)] public int copies;
    public float speed;
    public double precise;
    public bool flag;
    public string? label = "default";
    public long big;
    public byte small;
    public int? maybe;
    public Mood mood;
    public Caps caps;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    /// <summary>
    /// A default Quaternion is all zeros, which is no rotation, so the field starts at Identity.
    /// </summary>
    public Quaternion turn = Quaternion.Identity;
    public Color tint = Color.White;
    public Color tint2 = Color.White;
    public int[] ints = [];
    public List<string> names = new();
    public List<Vector3> points = new();
    public CurveKey key;
    public Curve? curve;
    public List<CurveKey> keys = new();
    public SceneObject? target;
    public Transform? targetTransform;
    public TestMarker? marker;
    public Component? anyComponent;
    public TestMarker?[] markers = [];
    public Material? material;
    public SceneObject? template;
    public TestMarker? templateMarker;
    /// <summary>
    /// Private, so it carries SceneField for scene text to set it; Hidden lets tests read it.
    /// </summary>
    [SceneField] private int hidden = 0;

    public int Hidden => hidden;
}

/// <summary>Fails while it sets itself up, where its fields say, as a component with bad data would.</summary>
public sealed class Picky : Component, IStart
{
    public string failIn = "";
    protected internal override void Awake() { if (failIn == "Awake") throw new InvalidOperationException("needs a partner to wake"); }
    protected internal override void OnEnable() { if (failIn == "OnEnable") throw new ArgumentOutOfRangeException(nameof(failIn), "no room to be enabled"); }
    public void Start() { if (failIn == "Start") throw new NullReferenceException("nothing to start with"); }
}
