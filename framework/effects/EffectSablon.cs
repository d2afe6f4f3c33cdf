namespace Bramble;

/// <summary>One row of <see cref="EffectFactory"/>: a kind, its template and how many copies to make up front.</summary>
public struct EffectSablon
{
    /// <summary>The kind this row pools; its member name is the identifier the factory is bound under.</summary>
    public TypeEffect typeEffect;

    /// <summary>The effect component on the template object; the pool copies that object.</summary>
    public AbstractEffect templateEffect;

    /// <summary>Copies made when the scene installs; more are made when all are in use.</summary>
    public int poolSize;
}
