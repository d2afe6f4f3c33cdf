namespace Loam.Rendering;

/// <summary>Hears when a renderer's world box may have changed (see <see cref="MeshRenderer.BoundsWatcher"/>).</summary>
public interface IBoundsWatcher
{
    /// <summary>
    /// The box <paramref name="renderer"/> gives may differ from the one it gave last. Told once; the next read of the
    /// box arms it again.
    /// </summary>
    void BoundsMayHaveChanged(MeshRenderer renderer);
}
