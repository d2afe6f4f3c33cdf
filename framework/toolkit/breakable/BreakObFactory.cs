using Loam.Scenes;
using Loam.Injection;

namespace Bramble;

/// <summary>
/// Installs the pool of pieces: one <see cref="AbstractBreakOb.Factory"/>, whose copies of
/// <see cref="TemplateBreakOb"/> are kept under this object. The pool makes <see cref="poolSize"/> copies once the
/// scene has installed and grows without limit.
/// </summary>
public class BreakObFactory : InstallerBehaviour
{
    /// <summary>Copies made up front.</summary>
    [FieldRange(0, 10_000)] public int poolSize = 100;

    /// <summary>The template piece, set in the scene.</summary>
    public AbstractBreakOb TemplateBreakOb = null!;

    /// <inheritdoc/>
    public override void InstallBindings()
    {
        if (TemplateBreakOb is null)
            throw new InvalidOperationException($"{nameof(BreakObFactory)} on '{SceneObject.Path}' has no {nameof(TemplateBreakOb)} to make pieces from.");
        Container.BindFactory<ParamBreakObFactory, AbstractBreakOb, AbstractBreakOb.Factory>(TemplateBreakOb, poolSize, Transform);
    }
}
