/*
 * Checks when components get their injected fields and which context supplies them. Each test
 * builds a scene, activates it on a headless host and compares the fields with the services placed
 * in the tree. Contexts nest: a lookup that fails in a sub-context or scene falls back to the
 * outer one, up to the project context, which outlives scene changes. Copies and components added
 * after activation must be injected from the context they land in before they wake.
 */
using Loam.Injection;
using Loam.Scenes;

namespace Loam.Tests.Injection;

public class SceneInjectionTests
{
    /// <summary>
    /// The clock is bound for the whole scene, while the SubContext on the state object keeps the
    /// state binding to that subtree. Tests can thus tell by placement whether a state is
    /// resolvable.
    /// </summary>
    private static Scene LevelWithStateAndClock(out SceneObject state)
    {
        var scene = new Scene("level");
        scene.CreateObject("Services").With<ClockService>();
        state = scene.CreateObject("State");
        state.With<SubContext>();
        state.With<StateService>();
        return scene;
    }

    [Fact]
    public void EveryComponentIsInjectedBeforeAnyIsCreatedOrEnabled()
    {
        var host = Build.Host(out _);
        var scene = new Scene("level");
        // The consumer comes before the service in tree order: injection must not depend on it.
        var consumer = scene.CreateObject("Ui").With<Consumer>();
        // Without a SubContext here the state binds into the scene's context, so the consumer on a
        // sibling object can reach it.
        scene.CreateObject("State").With<StateService>();
        var clock = scene.CreateObject("Services").With<ClockService>();
        host.Engine.SetActiveScene(scene);
        Assert.Same(clock, consumer.ClockInAwake);
        Assert.NotNull(consumer.StateInEnable);
    }

    [Fact]
    public void InactiveObjectsAreInjectedAtStartAndSeeTheirFieldsWhenWoken()
    {
        var host = Build.Host(out _);
        var scene = LevelWithStateAndClock(out var state);
        var hidden = state.Child("Hidden");
        // Deactivated before the component is added and the scene started, so nothing wakes it
        // early. The clock is injected at activation, and Awake runs when the object is switched
        // on.
        hidden.SetActive(false);
        var user = hidden.With<ClockUser>();
        host.Engine.SetActiveScene(scene);
        Assert.False(user.IsAwake);
        Assert.NotNull(user.clock);
        hidden.SetActive(true);
        Assert.Same(user.clock, user.ClockInAwake);
    }

    [Fact]
    public void CopiesAreInjectedFromTheContextTheyLandIn()
    {
        var host = Build.Host(out var project);
        var scene = LevelWithStateAndClock(out var state);
        host.Engine.SetActiveScene(scene);
        var template = new SceneObject("Template");
        template.With<Consumer>();

        var stateContext = project.ContextOf(state);
        // The consumer needs a state from the sub-context and a clock from the scene, so this copy
        // exercises both levels of lookup. The next call takes the plain scene route and must find
        // the same context from the parent.
        var underState = stateContext.Instantiate(template.GetComponent<Consumer>()!, state.Transform);
        var viaScene = scene.Instantiate(template, state.Transform).GetComponent<Consumer>()!;
        // At scene level the clock resolves but the state binding is out of reach, so the required
        // _state field fails and is named in the message.
        var atRoot = Assert.Throws<InjectionException>(() => project.ContextOf(scene)!.Instantiate(template));

        Assert.Same(state.GetComponent<StateService>(), underState.State);
        Assert.NotNull(underState.ClockInAwake);
        Assert.Same(state.GetComponent<StateService>(), viaScene.StateInEnable);
        Assert.Contains("Consumer on 'Template'", atRoot.Message);
        Assert.Contains("'_state'", atRoot.Message);
    }

    [Fact]
    public void ComponentsAddedAtRunTimeAreInjectedBeforeTheyWake()
    {
        var host = Build.Host(out _);
        var scene = LevelWithStateAndClock(out var state);
        host.Engine.SetActiveScene(scene);
        var added = state.Child("Late").With<ClockUser>();
        Assert.NotNull(added.ClockInAwake);
    }

    [Fact]
    public void ACopyCanBringItsOwnSubContextWithInstallers()
    {
        var host = Build.Host(out var project);
        var scene = LevelWithStateAndClock(out _);
        host.Engine.SetActiveScene(scene);
        var template = new SceneObject("Overlay");
        template.With<SubContext>();
        var overlayState = template.With<StateService>();
        // The label differs from the default "state", so the later check shows that the value set
        // on the template reached the copy's service.
        overlayState.label = "overlay";
        template.Child("Text").With<Consumer>();

        var copy = project.ContextOf(scene)!.Instantiate(template);

        // The consumer gets the copy's own service, not the template's and not the one already
        // under the scene's State object.
        var consumer = copy.Find("Text")!.GetComponent<Consumer>()!;
        Assert.Equal("overlay", consumer.State.Label);
        Assert.Same(copy.GetComponent<StateService>(), consumer.StateInEnable);
    }

    [Fact]
    public void TheProjectContextSurvivesSceneChanges()
    {
        var host = Build.Host(out var project);
        var boot = new Scene("boot", 0);
        var keeper = boot.CreateObject("Keeper");
        // The kept object moves into the project scene, so the clock beneath it binds in the
        // project container. BootState stays behind and binds in the boot scene, which is why the
        // project container knows no state afterwards.
        keeper.With<KeepForRun>();
        var clock = keeper.Child("Clock").With<ClockService>();
        boot.CreateObject("BootState").With<StateService>();
        host.Engine.SetActiveScene(boot);
        Assert.Same(host.Engine.ProjectScene, keeper.Scene);
        Assert.Same(clock, project.Container.Resolve<IClock>());

        var level = new Scene("level", 1);
        var user = level.CreateObject("User").With<ClockUser>();
        var consumer = level.CreateObject("Ui").With<Consumer>();
        var levelState = level.CreateObject("State").With<StateService>();
        host.Engine.SetActiveScene(level);
        host.Step();

        Assert.False(clock.IsDestroyed);
        Assert.Same(clock, user.ClockInAwake);
        Assert.Same(levelState, consumer.State);
        Assert.Null(boot.GetService<SceneContext>());
        Assert.False(project.Container.TryResolve<IStateLike>(out _));
        // Instantiating straight from the project container also works with no scene context
        // involved, because the clock is bound there.
        var copy = project.Container.Instantiate(new SceneObject("Late").With<ClockUser>(), keeper.Transform);
        Assert.Same(clock, copy.ClockInAwake);
    }

    private sealed class NameInstaller(string name) : Installer
    {
        public override void InstallBindings() => Container.Bind(name, "scene-name");
    }

    [Fact]
    public void PlainInstallersRunIntoTheirContextBeforeTheComponents()
    {
        var host = Build.Host(out var project);
        var scene = new Scene("level");
        var user = scene.CreateObject("User").With<NameUser>();
        // The same id is bound twice, as "level" in the scene and "run" in the project. The
        // component must see the nearer one, and the project's binding must stay unchanged.
        SceneContext.For(scene).AddInstaller(new NameInstaller("level"));
        project.Install(new NameInstaller("run"));
        host.Engine.SetActiveScene(scene);
        Assert.Equal("level", user.Name);
        Assert.Equal("run", project.Container.Resolve<string>("scene-name"));
    }

    internal sealed class NameUser : Behaviour
    {
        /// <summary>
        /// The new modifier hides the inherited Name, so the test reads the injected string and not
        /// the object's name.
        /// </summary>
        [Inject("scene-name")] public new string Name = "";
    }
}
