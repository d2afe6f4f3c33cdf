using Loam.Scenes;

namespace Loam.Injection;

/// <summary>
/// The container as the engine sees it, and the context that lives for the run. <see cref="Install(Engine)"/> puts
/// it on an engine; from then on every scene that starts is installed and injected before any of its components is
/// created or enabled:
/// <list type="number">
/// <item>contexts are laid out: the scene context (parent: project), the project context for roots carrying
/// <see cref="KeepForRun"/>, and a sub-context for every object with an <see cref="ISubContextRoot"/> component;</item>
/// <item>the scene's plain installers run, then every <see cref="InstallerBehaviour"/> in tree order, each into the
/// context it sits in;</item>
/// <item>every component of the scene, inactive ones included, is injected from its innermost context; all missing
/// bindings are reported together as one <see cref="InjectionException"/>;</item>
/// <item>the scene and sub-contexts are sealed, and the memory pools bound in the pass make their initial copies.</item>
/// </list>
/// Copies made at run time and components added at run time are injected from the context they sit in.
/// </summary>
public sealed class ProjectContext : IInjectionHook, IEngineSystem
{
    private readonly ContextMap _map = new();

    private ProjectContext(Engine engine)
    {
        Engine = engine;
        Container = new Container(null, "project", engine.ProjectScene);
    }

    /// <summary>The engine this context serves.</summary>
    public Engine Engine { get; }

    /// <summary>The project context: bindings made here are seen by every scene for the whole run.</summary>
    public Container Container { get; }

    /// <summary>Puts the container on <paramref name="engine"/> (once; a second call returns the same context).</summary>
    public static ProjectContext Install(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.Injection is ProjectContext existing) return existing;
        if (engine.Injection is not null) throw new InvalidOperationException("The engine already has another injection hook.");
        var context = new ProjectContext(engine);
        engine.Injection = context;
        engine.AddSystem(context);
        // The project scene started with the engine, before there was a hook: install what it holds now.
        context.Pass(engine.ProjectScene.Roots.ToArray(), _ => (context.Container, context._map), null, null, null);
        return context;
    }

    /// <summary>The project context of <paramref name="engine"/>, or null when none is installed.</summary>
    public static ProjectContext? Of(Engine engine) => engine.Injection as ProjectContext;

    /// <summary>Runs a plain installer into the project context now.</summary>
    public void Install(Installer installer)
    {
        ArgumentNullException.ThrowIfNull(installer);
        installer.Run(Container);
    }

    /// <summary>The innermost context <paramref name="obj"/> sits in.</summary>
    public Container ContextOf(SceneObject obj) => Locate(obj, includeSelf: true).Container;

    /// <summary>The installed context of <paramref name="scene"/> (the project context for the project scene), or null.</summary>
    public Container? ContextOf(Scene scene)
    {
        if (scene == Engine.ProjectScene) return Container;
        return scene.GetService<SceneContext>() is { IsInstalled: true } sc ? sc.Container : null;
    }

    void IInjectionHook.SceneBuilt(Scene scene)
    {
        if (scene == Engine.ProjectScene)
        {
            Pass(scene.Roots.ToArray(), _ => (Container, _map), null, null, null);
            return;
        }
        var sc = SceneContext.For(scene);
        if (sc.IsInstalled) throw new InvalidOperationException($"Scene '{scene.Name}' was already installed.");
        var own = sc.Open(Container);
        Pass(scene.Roots.ToArray(), root => root.GetComponent<KeepForRun>() is not null ? (Container, _map) : (own, sc.Map), sc.PlainInstallers, own, own);
    }

    void IInjectionHook.ObjectInstantiated(SceneObject root)
    {
        var parent = root.Transform.Parent;
        var (container, map) = parent is null ? Locate(root, includeSelf: false) : Locate(parent.SceneObject, includeSelf: true);
        Pass([root], _ => (container, map), null, null, null);
    }

    void IInjectionHook.ComponentAdded(Component component)
    {
        var container = ContextOf(component.SceneObject);
        if (component is InstallerBehaviour installer) installer.Run(container);
        container.InjectInto(component, null);
    }

    void IEngineSystem.SceneUnloading(Scene scene)
    {
        if (scene == Engine.ProjectScene) return;
        scene.Services.Remove(typeof(SceneContext));
        _map.DropDestroyed();
    }

    private (Container Container, ContextMap Map) Locate(SceneObject obj, bool includeSelf)
    {
        var root = obj.Transform.Root.SceneObject;
        var (top, map) = TopOf(root);
        for (var t = includeSelf ? obj.Transform : obj.Transform.Parent; t is not null; t = t.Parent)
            if (map.TryGet(t.SceneObject, out var sub)) return (sub, map);
        return (top, map);
    }

    private (Container, ContextMap) TopOf(SceneObject root)
    {
        var scene = root.Scene ?? throw new InvalidOperationException($"'{root.Path}' belongs to no scene, so it sits in no injection context.");
        if (scene == Engine.ProjectScene || root.GetComponent<KeepForRun>() is not null) return (Container, _map);
        if (scene.GetService<SceneContext>() is { IsInstalled: true } sc) return (sc.Container, sc.Map);
        throw new InvalidOperationException($"Scene '{scene.Name}' has not been installed; '{root.Path}' sits in no injection context yet.");
    }

    /// <summary>Lays out contexts under <paramref name="roots"/>, installs, injects, seals and warms pools.</summary>
    private void Pass(IReadOnlyList<SceneObject> roots, Func<SceneObject, (Container, ContextMap)> topOf,
        IReadOnlyList<Installer>? plain, Container? plainInto, Container? sealAlso)
    {
        var installers = new List<(InstallerBehaviour Installer, Container Into)>();
        var targets = new List<(Component Target, Container From)>();
        var opened = new List<Container>();
        foreach (var root in roots)
        {
            var (top, map) = topOf(root);
            Collect(root, top, map, installers, targets, opened);
        }

        var involved = new List<Container> { Container };
        if (sealAlso is not null) involved.Add(sealAlso);
        involved.AddRange(opened);
        foreach (var c in involved) c.BeginPass();
        try
        {
            if (plain is not null) foreach (var p in plain) p.Run(plainInto!);
            foreach (var (installer, into) in installers) installer.Run(into);
            var errors = new List<string>();
            foreach (var (target, from) in targets) from.InjectInto(target, errors);
            InjectionErrors.ThrowIfAny(errors);
        }
        catch
        {
            foreach (var c in involved) c.AbortPass();
            throw;
        }
        sealAlso?.Seal();
        foreach (var c in opened) c.Seal();
        foreach (var c in involved) c.EndPass();
    }

    private static void Collect(SceneObject obj, Container context, ContextMap map,
        List<(InstallerBehaviour, Container)> installers, List<(Component, Container)> targets, List<Container> opened)
    {
        if (obj.IsDestroyRequested) return;
        if (obj.GetComponent<ISubContextRoot>() is not null && context.Root != obj)
        {
            if (!map.TryGet(obj, out var sub))
            {
                sub = new Container(context, $"sub-context '{obj.Path}'", obj.Scene) { Root = obj };
                map.Add(obj, sub);
                opened.Add(sub);
            }
            context = sub;
        }
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyRequested) continue;
            if (c is InstallerBehaviour installer) installers.Add((installer, context));
            targets.Add((c, context));
        }
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i).SceneObject, context, map, installers, targets, opened);
    }
}
