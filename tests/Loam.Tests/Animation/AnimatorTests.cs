/*
 * Checks how an Animator picks states from integer parameters and triggers and plays their clips
 * through the AnimationPlayer on the same object. Passerby builds a controller in code and steps
 * one frame to enter the first state. After that a parameter or trigger changes the state inside
 * the setter call, without waiting for a frame, and the tests move the fades on with
 * Rig.Player.Advance. The last test reads controllers from files in a temporary folder instead.
 */
using Loam.Animation;
using Loam.Assets;

namespace Loam.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Setters take either a hash or the plain name, and both reach the same parameter: a value set
    /// by this hash is read back by name below.
    /// </summary>
    private static readonly int Run = Animator.StringToHash("Run");
    private static readonly int ToBegin = Animator.StringToHash("toBegin");

    /// <summary>
    /// The clips have distinct x values (0, 1, 2, and a ramp from 0 to 8), so the arm's x tells
    /// which state plays and how far a fade has come.
    /// </summary>
    private sealed class Passerby
    {
        public readonly Rig Rig = new();
        public readonly Animator Animator;
        /// <summary>
        /// Rig means the type here although a field has the same name: MoveX is static, and a field
        /// initialiser could not use the instance.
        /// </summary>
        public readonly AnimationClip Idle = Rig.MoveX("Idle", 0, 0, loop: true);
        public readonly AnimationClip Run1 = Rig.MoveX("Run1", 1, 1, loop: true);
        public readonly AnimationClip Run2 = Rig.MoveX("Run2", 2, 2, loop: true);
        public readonly AnimationClip Walk = Rig.MoveX("Walk", 0, 8, loop: true);

        public Passerby()
        {
            // The 0.5 s fade applies to states that set none of their own.
            var c = new AnimatorController("Passer") { Entry = "Idle", FadeDuration = 0.5f };
            // No state has a condition on Stand or WalkShit; they exist only as declared names.
            c.Parameters.AddRange(["Stand", "Walk", "WalkShit", "Run"]);
            c.Triggers.Add("toBegin");
            c.States.Add(new AnimatorState { Name = "Idle", Clip = Idle });
            c.States.Add(new AnimatorState { Name = "Run1", Clip = Run1, Conditions = [new("Run", 1)] });
            c.States.Add(new AnimatorState { Name = "Run2", Clip = Run2, Conditions = [new("Run", 2)] });
            // The zero fade overrides the controller's 0.5 s, so Walk has full weight at once and
            // its ramp can be read directly.
            c.States.Add(new AnimatorState { Name = "Walk", Clip = Walk, Conditions = [new("Walk", 0, AnimatorConditionMode.Greater)], FadeDuration = 0f });
            c.Transitions.Add(new AnimatorTransition("toBegin", "Idle"));
            Animator = Rig.Root.AddComponent<Animator>();
            // The controller must be in place before the step below, since that frame is the one
            // that enters the entry state.
            Animator.Controller = c;
            Rig.Host.Step(); // enters Idle
        }
    }

    [Fact]
    public void EntersTheEntryStateAndParametersPickStatesWithACrossFade()
    {
        var p = new Passerby();
        Assert.Equal("Idle", p.Animator.CurrentState!.Name);
        p.Animator.SetInteger(Run, 2);
        // No frame has run since SetInteger: the state has already changed when the setter
        // returns.
        Assert.Equal("Run2", p.Animator.CurrentState!.Name);
        Assert.Equal(2, p.Animator.GetInteger("Run"));
        p.Rig.Player.Advance(0.25f);
        Assert.Equal(1f, p.Rig.ArmX, 4); // halfway through the 0.5 s fade from 0 to 2
        p.Rig.Player.Advance(0.25f);
        Assert.Equal(2f, p.Rig.ArmX, 4);
    }

    [Fact]
    public void SameStateIsNotRestartedAndUnmatchedValuesChangeNothing()
    {
        var p = new Passerby();
        p.Animator.SetInteger("Walk", 3);
        var walk = p.Rig.Player.GetState(p.Walk)!;
        p.Rig.Player.Advance(0.5f);
        p.Animator.SetInteger("Walk", 1); // still Walk > 0
        // The condition still picks Walk, which is already current, so its clip goes on from 0.5
        // s. A restart would show 0 here.
        Assert.Equal(0.5f, walk.Time, 4);
        p.Animator.SetInteger("Run", 0);  // no state for Run == 0
        p.Animator.SetInteger("Stand", 3); // no state mentions Stand
        Assert.Equal("Walk", p.Animator.CurrentState!.Name);
        // Walk is still playing at full weight: 8 · 0.5 = 4.
        Assert.Equal(4f, p.Rig.ArmX, 4);
    }

    [Fact]
    public void TriggerRestartsItsStateEvenWhenCurrentAndIsUsedUp()
    {
        var p = new Passerby();
        p.Animator.SetInteger("Run", 1);
        // One second is longer than the 0.5 s fade, so Idle is fully out before the trigger brings
        // it back.
        p.Rig.Player.Advance(1f);
        // No state asks for Run equal to 0, so Run1 stays current until the trigger fires.
        p.Animator.SetInteger("Run", 0);
        p.Animator.SetTrigger(ToBegin);
        Assert.Equal("Idle", p.Animator.CurrentState!.Name);
        // The transition consumes the trigger during SetTrigger, so it reads as unset straight
        // afterwards.
        Assert.False(p.Animator.IsTriggerSet("toBegin"));
        var idle = p.Rig.Player.GetState(p.Idle)!;
        p.Rig.Player.Advance(0.3f);
        p.Animator.SetTrigger("toBegin");
        // Idle was current and 0.3 s in. A trigger starts it over, where a parameter that picks
        // the current state leaves its time alone.
        Assert.Equal(0f, idle.Time);
    }

    [Fact]
    public void UnknownNamesAreErrorsThatListWhatExists()
    {
        var p = new Passerby();
        var e = Assert.Throws<ArgumentException>(() => p.Animator.SetInteger("Jump", 1));
        Assert.Contains("Jump", e.Message);
        // No state uses WalkShit, so finding it in the message shows that the list comes from the
        // declared parameters.
        Assert.Contains("WalkShit", e.Message);
        // Run is declared, but as a parameter; the two kinds of name are kept apart.
        Assert.Throws<ArgumentException>(() => p.Animator.SetTrigger("Run"));
    }

    [Fact]
    public void ControllerFileLoadsItsClipsAndReportsBadReferencesWithTheirLine()
    {
        var root = Directory.CreateTempSubdirectory("loam-ctrl").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "clips"));
            File.WriteAllText(Path.Combine(root, "clips/Idle.yaml"), "loop: true\nchannels:\n  - path: Body\n    property: localPosition\n    keys:\n      - [0, 0, 0, 0]\n      - [1, 0, 1, 0]\n");
            File.WriteAllText(Path.Combine(root, "clips/Passer.yaml"), """
                entry: Idle
                fade: 0.2
                parameters: [Stand, Run]
                triggers: [toBegin]
                states:
                  - name: Idle
                    clip: clips/Idle.yaml
                  - name: Fast
                    clip: clips/Idle.yaml
                    speed: 3
                    when: {Run: ">0"}
                transitions:
                  - trigger: toBegin
                    to: Idle
                """);
            File.WriteAllText(Path.Combine(root, "clips/Bad.yaml"), "parameters: [Run]\nstates:\n  - name: A\n    when: {Jump: 1}\n");
            File.WriteAllText(Path.Combine(root, "clips/Missing.yaml"), "states:\n  - name: A\n    clip: clips/Nope.yaml\n");
            var db = new AssetDatabase(root);
            // The loaders have to be registered before the first Load, or the database cannot turn
            // the yaml files into clips and controllers.
            AnimationAssets.Register(db);
            var c = db.Load<AnimatorController>("clips/Passer.yaml");
            Assert.Equal(2, c.States.Count);
            // States keep the order of the file, so index 1 is Fast. Its clip is the database's
            // cached instance, not a second reading.
            Assert.Same(db.Load<AnimationClip>("clips/Idle.yaml"), c.States[1].Clip);
            Assert.Equal(AnimatorConditionMode.Greater, c.States[1].Conditions[0].Mode);

            var bad = Assert.Throws<AssetException>(() => db.Load<AnimatorController>("clips/Bad.yaml"));
            Assert.Contains("clips/Bad.yaml: line 4, field 'Jump'", bad.Message);
            var missing = Assert.Throws<AssetException>(() => db.Load<AnimatorController>("clips/Missing.yaml"));
            // The error belongs to the controller that makes the reference, at its clip field, and
            // the message also names the clip file that was not found.
            Assert.Contains("clips/Missing.yaml: line 3, field 'clip'", missing.Message);
            Assert.Contains("clips/Nope.yaml", missing.Message);
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}
