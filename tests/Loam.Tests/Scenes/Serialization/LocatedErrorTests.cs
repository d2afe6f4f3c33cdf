/*
 * Reads scenes that are valid as files but hold a component that fails later, when SetActiveScene
 * wakes it or when the host runs frames, and checks the place the exception names. Scene() puts
 * the component at a fixed depth and line, on which the expected values depend.
 */
using Loam.Injection;
using Loam.Scenes.Serialization;
using Loam.Tests.Injection;

namespace Loam.Tests.Scenes.Serialization;

/// <summary>Errors about a component made from a file, after the file was read, still point at its file and line.</summary>
public class LocatedErrorTests
{
    private const string File = "scenes/located.yaml";

    private static string Scene(string component) => $"objects:\n  - name: A\n    children:\n      - name: B\n        components:\n          - {component}\n";

    [Fact]
    public void AnInjectionErrorNamesTheFileAndLineOfTheComponent()
    {
        using var t = new TestAssets();
        ProjectContext.Install(t.Engine);
        var scene = SceneReader.ReadScene(Scene("type: ClockUser"), File, t.Assets);
        var e = Assert.Throws<InjectionException>(() => t.Engine.SetActiveScene(scene));
        Assert.Contains("ClockUser on 'A/B'", e.Message);
        Assert.Contains($"({File}:6)", e.Message);
    }

    [Theory]
    [InlineData("Awake", "needs a partner to wake")]
    [InlineData("OnEnable", "no room to be enabled")]
    [InlineData("Start", "nothing to start with")]
    public void AComponentThatFailsToSetItselfUpIsAFileErrorAtItsLine(string step, string reason)
    {
        using var t = new TestAssets();
        var scene = SceneReader.ReadScene(Scene($"{{ type: Picky, fields: {{ failIn: {step} }} }}"), File, t.Assets);
        // Both calls belong inside the delegate: Awake and OnEnable run as the scene becomes
        // active, but Start waits for a frame.
        var e = Assert.Throws<SceneFileException>(() =>
        {
            t.Engine.SetActiveScene(scene);
            t.Host.Run(2);
        });
        Assert.Equal((File, 6, "A/B: Picky"), (e.File, e.Line, e.Field));
        Assert.Contains(reason, e.Message);
        Assert.StartsWith($"{File}:6: A/B: Picky: ", e.Message);
    }

    [Fact]
    public void ACopyOfATemplateComponentPointsAtTheTemplate()
    {
        using var t = new TestAssets();
        t.Write("prefabs/picky.yaml", "prefab:\n  name: P\n  components:\n    - { type: Picky, fields: { failIn: Awake } }\n");
        var scene = SceneReader.ReadScene("objects:\n  - instance: prefabs/picky.yaml\n", File, t.Assets);
        var e = Assert.Throws<SceneFileException>(() => t.Engine.SetActiveScene(scene));
        Assert.Equal(("prefabs/picky.yaml", 4), (e.File, e.Line));
    }
}
