namespace Bramble;

/// <summary>An effect that stays where it is shown until the caller hides it.</summary>
public class Effect_balloon : AbstractEffect;
