namespace Loam.Input;

/// <summary>Where pointer readings come from: the window's mouse, or a script in tests.</summary>
public interface IPointerSource
{
    /// <summary>The current reading; called once per frame.</summary>
    PointerSample Read();
}
