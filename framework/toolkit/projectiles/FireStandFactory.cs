using Loam.Scenes;
using Loam.Injection;

namespace Bramble;

/// <summary>
/// Installs the pool of standing fires: a <see cref="FireStand.Factory"/> whose copies of
/// <see cref="TemplateFireStand"/>'s object are kept under this object, <see cref="poolSize"/> of them made up front.
/// </summary>
public class FireStandFactory : InstallerBehaviour
{
    /// <summary>Copies made when the scene installs; more are made when all are in use.</summary>
    [FieldRange(0, 10_000)] public int poolSize = 80;

    /// <summary>The fire component on the template object.</summary>
    public FireStand TemplateFireStand = null!;

    /// <inheritdoc/>
    public override void InstallBindings() => Container.BindFactory<FireStand, FireStand.Factory>(TemplateFireStand, poolSize, Transform);
}
