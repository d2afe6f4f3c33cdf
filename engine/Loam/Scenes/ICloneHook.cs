namespace Loam.Scenes;

/// <summary>A component that must copy state beyond its data members when its object is copied.</summary>
public interface ICloneHook
{
    /// <summary>Called on the original after <paramref name="copy"/> received the data members.</summary>
    void AfterClone(Component copy);
}
