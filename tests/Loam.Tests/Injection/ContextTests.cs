/*
 * Checks dependency injection in two settings: contexts built from a scene and bare containers.
 * Scene tests lay out objects and components first; SetActiveScene then installs the bindings,
 * fills the marked members and wakes the components, so installers must be in place before that
 * call. A lookup starts in the nearest context and moves outward, from a SubContext to the scene
 * and then the project. The second class covers repeated lookups in bare containers, with bindings
 * added in between.
 */
using Loam.Injection;
using Loam.Scenes;

namespace Loam.Tests.Injection;

public class ContextTests
{
    internal sealed class ContextUser : Behaviour
    {
        /// <summary>
        /// Asks for the container itself, which reveals the context that served this component.
        /// </summary>
        [Inject] public Loam.Injection.Container context = null!;
    }

    [Fact]
    public void LookupsGoFromTheInnermostContextOutward()
    {
        var host = Build.Host(out var project);
        project.Container.Bind("from project", "greeting");
        var scene = new Scene("level");
        var services = scene.CreateObject("Services");
        var clock = services.With<ClockService>();
        var states = scene.CreateObject("States");
        var play = states.Child("Play");
        // Gives Play and the objects below it a context of their own, so this StateService and the
        // one under Pause do not clash.
        play.With<SubContext>();
        var playState = play.With<StateService>();
        // Two levels below Play with no context in between: its State comes from Play, its clock
        // from the scene.
        var playInner = play.Child("Hud").Child("Label").With<Consumer>();
        var contextUser = playInner.SceneObject.With<ContextUser>();
        var pause = states.Child("Pause");
        pause.With<SubContext>();
        var pauseState = pause.With<StateService>();
        var popup = pause.Child("Popup");
        // A context inside Pause's. It binds a greeting but no state, so its consumer gets the
        // state from Pause, one step out.
        popup.With<SubContext>();
        popup.With<LabelledInstaller>().Value = "from popup";
        popup.GetComponent<LabelledInstaller>()!.Id = "greeting";
        var popupConsumer = popup.Child("Text").With<Consumer>();

        host.Engine.SetActiveScene(scene);

        Assert.Same(clock, playInner.clock);
        Assert.Same(playState, playInner.State);
        Assert.Same(pauseState, popupConsumer.State);
        var sceneContext = project.ContextOf(scene)!;
        Assert.Equal("from project", sceneContext.Resolve<string>("greeting"));
        // The popup's own greeting hides the project's for lookups that start here, while the
        // scene above still sees the project's.
        Assert.Equal("from popup", project.ContextOf(popup).Resolve<string>("greeting"));
        Assert.Same(project.ContextOf(play), project.ContextOf(playInner.SceneObject));
        Assert.Same(project.ContextOf(play), contextUser.context);
        // Lookups do not go inward: the states are bound in sub-contexts, out of the scene's
        // reach.
        Assert.False(sceneContext.TryResolve<IStateLike>(out _));
    }

    internal sealed class Ids : Behaviour
    {
        [Inject("left")] public string left = "";
        [Inject(Id = "right")] public string right = "";
        /// <summary>
        /// Nothing binds this id. An optional member without a binding is left untouched, so the
        /// initial value survives instead of becoming null.
        /// </summary>
        [Inject(Id = "absent", Optional = true)] public string absent = "kept";
        [Inject(Optional = true)] public IClock? clock = null;
    }

    [Fact]
    public void IdentifiersSelectTheirBindingAndOptionalMembersStayAsTheyAre()
    {
        var host = Build.Host(out _);
        var scene = new Scene("s");
        var installers = scene.CreateObject("Installers");
        foreach (var (id, value) in new[] { ("left", "L"), ("right", "R") })
        {
            // Both installers sit on one object and bind a string; their ids keep the two bindings
            // apart.
            var i = installers.With<LabelledInstaller>();
            i.Id = id;
            i.Value = value;
        }
        var ids = scene.CreateObject("User").With<Ids>();
        host.Engine.SetActiveScene(scene);
        Assert.Equal(("L", "R", "kept"), (ids.left, ids.right, ids.absent));
        Assert.Null(ids.clock);
    }

    internal abstract class BaseWithPrivate : Behaviour
    {
        /// <summary>
        /// Reflection on a derived type does not list the private fields of its base, so the
        /// injector has to look through the base types as well.
        /// </summary>
        [Inject] private IClock _baseClock = null!;
        public IClock BaseClock => _baseClock;
    }

    internal sealed class Members : BaseWithPrivate
    {
        [Inject] public IClock Property { get; private set; } = null!;
        public List<string> Calls = new();
        public IClock? FieldSeenByMethod;

        /// <summary>
        /// The parameters are resolved one by one: clock by type, left by type and id. Nothing
        /// binds IStateLike, so state takes its default null and shows up as "none".
        /// </summary>
        [Inject]
        private void Setup(IClock clock, [Inject("left")] string left, IStateLike? state = null)
        {
            // Copies the property to show that it was already filled when the method ran; methods
            // may rely on injected members.
            FieldSeenByMethod = Property;
            Calls.Add($"{clock.Label}/{left}/{state?.Label ?? "none"}");
        }
    }

    [Fact]
    public void PropertiesBasePrivateFieldsAndMethodsAreInjected()
    {
        var c = new Loam.Injection.Container(name: "test");
        var clock = new ClockService();
        c.Bind<IClock>(clock);
        c.Bind("L", "left");
        var m = new Members();
        c.Inject(m);
        Assert.Same(clock, m.BaseClock);
        Assert.Same(clock, m.Property);
        Assert.Same(clock, m.FieldSeenByMethod);
        // A single entry also shows that the method ran once.
        Assert.Equal(["clock/L/none"], m.Calls);
    }

    [Fact]
    public void MissingRequiredBindingFailsAtStartNamingComponentPathAndField()
    {
        var host = Build.Host(out _);
        var scene = new Scene("level");
        // The clock is supplied and the state is not, so Consumer lacks just the one binding.
        scene.CreateObject("Services").With<ClockService>();
        var consumer = scene.CreateObject("Ui").Child("Panel").With<Consumer>();
        var other = scene.CreateObject("Other").With<ClockUser>();

        var e = Assert.Throws<InjectionException>(() => host.Engine.SetActiveScene(scene));

        Assert.Contains("Consumer on 'Ui/Panel' in scene 'level'", e.Message);
        Assert.Contains("field '_state' needs IStateLike", e.Message);
        Assert.Null(consumer.ClockInAwake);
        Assert.False(consumer.IsAwake);
        // This component had its clock available, yet it stays asleep too: one missing binding
        // keeps the others in the scene from waking.
        Assert.False(other.IsAwake);
    }

    [Fact]
    public void EveryMissingBindingOfTheSceneIsReportedTogether()
    {
        var host = Build.Host(out _);
        var scene = new Scene("level");
        scene.CreateObject("A").With<ClockUser>();
        scene.CreateObject("B").With<ClockUser>();
        // Neither user has a clock. One exception has to list both, so a scene can be repaired in
        // one go.
        var e = Assert.Throws<InjectionException>(() => host.Engine.SetActiveScene(scene));
        Assert.Contains("ClockUser on 'A'", e.Message);
        Assert.Contains("ClockUser on 'B'", e.Message);
    }

    [Fact]
    public void BindingOneTypeTwiceInOneContextNamesBothInstallers()
    {
        var host = Build.Host(out _);
        var scene = new Scene("level");
        scene.CreateObject("First").With<ClockService>();
        scene.CreateObject("Second").With<ClockService>();
        // With no SubContext, both services bind IClock in the scene's context. That is an error,
        // not a case of the later one winning.
        var e = Assert.Throws<InjectionException>(() => host.Engine.SetActiveScene(scene));
        Assert.Contains("IClock is bound twice in scene 'level'", e.Message);
        Assert.Contains("ClockService on 'First'", e.Message);
        Assert.Contains("ClockService on 'Second'", e.Message);
    }

    [Fact]
    public void ASceneContextIsCompleteOnceInstalled()
    {
        var host = Build.Host(out _);
        var scene = new Scene("level");
        var holder = scene.CreateObject("Holder");
        host.Engine.SetActiveScene(scene);
        // This component would bind IClock, but the scene's bindings were settled on activation,
        // so AddComponent itself throws.
        var e = Assert.Throws<InjectionException>(() => holder.AddComponent<ClockService>());
        Assert.Contains("already installed", e.Message);
        Assert.Contains("ClockService on 'Holder'", e.Message);
    }

    [Fact]
    public void InjectMarkedFieldsAreNotSceneData()
    {
        // Null means the field is not treated as scene data: its value comes from the container.
        Assert.Null(SerializedFields.Find(typeof(Consumer), nameof(Consumer.clock)));
        Assert.Null(SerializedFields.Find(typeof(Consumer), nameof(Consumer.maybe)));
    }

    internal sealed class ReadOnlyField : Behaviour
    {
        [Inject] public readonly IClock clock = null!;
    }

    [Fact]
    public void AnInjectMarkOnAReadOnlyFieldIsRejected()
    {
        var c = new Loam.Injection.Container();
        // IClock is bound, so the exception below is about the read-only field and not about a
        // missing binding.
        c.Bind<IClock>(new ClockService());
        var e = Assert.Throws<InjectionException>(() => c.Inject(new ReadOnlyField()));
        Assert.Contains("'clock'", e.Message);
    }
}

/// <summary>Lookups are remembered per context; a binding made later, anywhere up the chain, must still be seen.</summary>
public class LookupMemoryTests
{
    public interface IService;
    private sealed class Service(string label) : IService
    {
        /// <summary>
        /// Puts the label into assertion messages, so a failure tells the first service from the
        /// later one.
        /// </summary>
        public override string ToString() => label;
    }

    /// <summary>
    /// Has injected fields alone, where User also has an injected method, so a remembered lookup is
    /// tried through both kinds of member.
    /// </summary>
    private sealed class Plain
    {
        [Inject] public IService service = null!;
        [Inject(Optional = true)] public string note = "kept";
    }

    private sealed class User
    {
        [Inject] public IService service = null!;
        [Inject(Optional = true)] public string note = "kept";
        /// <summary>
        /// Counts the runs of Take, so a doubled call would show.
        /// </summary>
        public int calls;
        public IService? seen;

        [Inject]
        private void Take(IService s)
        {
            calls++;
            seen = s;
        }
    }

    /// <summary>The later binding goes into the injecting context (shadowing) or its parent (under another id).</summary>
    [Theory]
    [InlineData("inner")]
    [InlineData("outer")]
    public void ABindingMadeAfterALookupIsFoundByTheNextOne(string where)
    {
        var outer = new Container(name: "outer");
        var inner = new Container(outer, "inner");
        var first = new Service("first");
        outer.Bind<IService>(first);

        // These lookups come before the later binding. They give the inner container an answer to
        // remember for the service and a miss to remember for the note.
        var before = inner.Create<User>();
        Assert.Same(first, inner.Resolve<IService>());
        Assert.Same(first, before.service);
        Assert.Same(first, before.seen);
        Assert.Equal("kept", before.note);
        Assert.Equal("kept", inner.Create<Plain>().note);

        // The inner binding shadows the outer one; an outer one under another id must not disturb plain lookups.
        var later = new Service("later");
        if (where == "inner") inner.Bind<IService>(later);
        else outer.Bind<IService>(later, "other");
        // The note was missing on the first round. A string bound in the parent must now replace
        // that remembered miss in the child.
        outer.Bind("noted");
        var expected = where == "inner" ? later : first;

        var after = new User();
        inner.Inject(after);
        Assert.Same(expected, after.service);
        Assert.Same(expected, after.seen);
        Assert.Equal(1, after.calls);
        Assert.Equal("noted", after.note);
        Assert.Same(expected, inner.Resolve<IService>());
        // A binding made in the child stays there: the parent answers with the first service in
        // both cases.
        Assert.Same(first, outer.Resolve<IService>());
        var plain = inner.Create<Plain>();
        Assert.Same(expected, plain.service);
        Assert.Equal("noted", plain.note);
        // Remembering covers lookups, not the objects built from them; Create returns a new one
        // each time.
        Assert.NotSame(plain, inner.Create<Plain>());
    }

    [Fact]
    public void AMissingBindingStillFailsNamingTheMemberAfterEarlierSuccesses()
    {
        var outer = new Container(name: "outer");
        // Has no parent, so the service bound in outer is out of its reach.
        var other = new Container(name: "other");
        outer.Bind<IService>(new Service("s"));
        // A success with the same type first: what is remembered from it must not hide the missing
        // binding in the other container.
        outer.Inject(new User());
        var e = Assert.Throws<InjectionException>(() => other.Inject(new User()));
        Assert.Contains("'service'", e.Message);
        Assert.Throws<InjectionException>(() => other.Resolve<IService>());
    }
}
