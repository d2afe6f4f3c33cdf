using Loam.Hosting;
using Loam.Injection;
using Loam.Physics;
using Loam.Rendering;
using Loam.Scenes;

namespace Bramble.Tests.toolkit.breakable;

/// <summary>A scene with the piece pool of a given template class, and a way to reach its factory.</summary>
internal sealed class BreakPieceFixture
{
    public readonly HeadlessHost Host = new(1f / 50f);
    public readonly Scene Scene = new("break");
    public readonly SceneObject Pieces;

    public BreakPieceFixture(AbstractBreakOb template, int poolSize = 2, Action<Scene>? more = null)
    {
        ProjectContext.Install(Host.Engine);
        Pieces = Scene.CreateObject("Pieces");
        var installer = Pieces.AddComponent<BreakObFactory>();
        installer.poolSize = poolSize;
        installer.TemplateBreakOb = template;
        more?.Invoke(Scene);
        Host.Engine.SetActiveScene(Scene);
        Host.Step();
    }

    public AbstractBreakOb.Factory Factory => ProjectContext.Of(Host.Engine)!.ContextOf(Scene)!.Resolve<AbstractBreakOb.Factory>();

    /// <summary>A detached piece template: the piece component on the root, the body parts on a child.</summary>
    public static T Template<T>() where T : AbstractBreakOb, new()
    {
        var root = new SceneObject("Piece");
        var piece = root.AddComponent<T>();
        var body = new SceneObject("Body");
        body.Transform.SetParent(root.Transform, false);
        body.AddComponent<Rigidbody>().IsKinematic = true;
        body.AddComponent<MeshCollider>();
        body.AddComponent<MeshFilter>();
        body.AddComponent<MeshRenderer>();
        return piece;
    }
}
