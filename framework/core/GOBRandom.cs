using Loam.Scenes;

namespace Bramble;

/// <summary>On its first frame shows one randomly chosen object of a set (or none, by chance) and hides the rest.</summary>
public class GOBRandom : AbstractBehaviour, IStart
{
    /// <summary>Use the direct children as the set.</summary>
    public bool isAllChild;

    /// <summary>The set of objects.</summary>
    public SceneObject[] GOBs = [];

    /// <summary>Chance in [0, 1] that one object is shown at all.</summary>
    public float procentShow_0_1 = 1f;

    /// <inheritdoc/>
    public void Start()
    {
        if (isAllChild)
        {
            GOBs = new SceneObject[Transform.ChildCount];
            for (var i = 0; i < GOBs.Length; i++) GOBs[i] = Transform.GetChild(i).SceneObject;
        }
        if (GOBs.Length == 0) return;
        foreach (var g in GOBs) g.SetActive(false);
        var a = Rand.Float(1);
        if (a <= procentShow_0_1) GOBs[Rand.Int(GOBs.Length)].SetActive(true);
    }
}
