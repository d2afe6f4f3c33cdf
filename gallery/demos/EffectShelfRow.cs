using Bramble;

namespace Graft.Gallery;

/// <summary>One row of <see cref="EffectShelf"/>: a name, the template of an effect behaviour and its pool size.</summary>
public struct EffectShelfRow
{
    /// <summary>The identifier the pool's factory is bound under.</summary>
    public string name;

    /// <summary>The effect component on the template.</summary>
    public AbstractEffect templateEffect;

    /// <summary>Copies made up front.</summary>
    public int poolSize;
}
