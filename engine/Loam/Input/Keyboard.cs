namespace Loam.Input;

/// <summary>
/// Keyboard state for development controls, sampled once per frame. The backend (or a test) reports presses and
/// releases as they happen; a press reported between two frames shows as down in the next frame only.
/// </summary>
public sealed class Keyboard
{
    private static readonly int Count = Enum.GetValues<Key>().Length;
    private readonly bool[] _held = new bool[Count];
    private readonly bool[] _pressed = new bool[Count];
    private readonly bool[] _down = new bool[Count];

    /// <summary>Reports that <paramref name="key"/> went down.</summary>
    public void Press(Key key)
    {
        _held[(int)key] = true;
        _pressed[(int)key] = true;
    }

    /// <summary>Reports that <paramref name="key"/> went up.</summary>
    public void Release(Key key) => _held[(int)key] = false;

    /// <summary>True in the frame <paramref name="key"/> went down.</summary>
    public bool GetKeyDown(Key key) => _down[(int)key];

    /// <summary>True while <paramref name="key"/> is held.</summary>
    public bool GetKey(Key key) => _held[(int)key];

    /// <summary>Takes the presses reported since the last frame as this frame's.</summary>
    public void Sample()
    {
        Array.Copy(_pressed, _down, Count);
        Array.Clear(_pressed);
    }
}
