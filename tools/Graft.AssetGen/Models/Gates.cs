using System.Numerics;
using Graft.AssetGen.Geometry;

namespace Graft.AssetGen.Models;

/// <summary>
/// The saw gate and the two colour gates. Each has two openings, "GateLeft" at x = -0.8 and "GateRight" at x = 0.8
/// (their local x is where the tree is steered), 1.4 wide and 2.1 high, between posts at x = 0 and ±1.55.
/// </summary>
internal static class Gates
{
    public const float OpeningX = 0.8f, OpeningWidth = 1.4f, OpeningHeight = 2.1f, Beam = 2.25f;

    private static readonly MaterialSpec SawFrame = Palette.M("SawFrame", Palette.Orange);
    private static readonly MaterialSpec Blade = Palette.M("Blade", Palette.Metal);
    private static readonly MaterialSpec Sign = Palette.M("Sign", Palette.Cream);
    private static readonly MaterialSpec ColorFrame = Palette.M("ColorFrame", Palette.White);
    private static readonly MaterialSpec Trim = Palette.M("Trim", Palette.Dark);
    private static readonly MaterialSpec Stripe = new("Stripe", new Vector4(1, 1, 1, 0.8f), Blend: true);

    public static void Make(GenContext ctx)
    {
        ctx.WriteModel("models/gates/saw_gate.glb", SawGate(), 25, 15);
        ctx.WriteModel("models/gates/color_gate_horizontal.glb", ColorGate(vertical: false), 25, 15);
        ctx.WriteModel("models/gates/color_gate_vertical.glb", ColorGate(vertical: true), 25, 15);
    }

    private static Part Frame(int postSlot, int capSlot)
    {
        var p = new Part();
        foreach (var x in (float[])[-1.55f, 0f, 1.55f])
        {
            p.Add(Shapes.Box(0.16f, Beam + 0.1f, 0.2f, postSlot, x, (Beam + 0.1f) / 2, 0));
            p.Add(Shapes.Box(0.26f, 0.08f, 0.3f, capSlot, x, 0.04f, 0));
        }
        p.Add(Shapes.Box(3.5f, 0.22f, 0.24f, postSlot, 0, Beam + 0.15f, 0));
        p.Add(Shapes.Box(3.6f, 0.06f, 0.28f, capSlot, 0, Beam + 0.29f, 0));
        return p;
    }

    private static NodeSpec SawGate()
    {
        var root = NodeSpec.Mesh("SawGate", Frame(0, 1), SawFrame, Palette.M("SawTrim", Palette.Dark));
        foreach (var (name, x) in new[] { ("GateLeft", -OpeningX), ("GateRight", OpeningX) })
        {
            var opening = root.Child(new NodeSpec(name).At(x, 0, 0));
            // A circular saw in the plane x = 0 of the opening: it cuts the tree down its middle.
            var teeth = Shapes.Plate(Shapes.StarOutline(14, 0.36f, 0.3f), 0.04f, 0.02f).TurnedY(90);
            var hub = Shapes.Cylinder(8, 0.09f, 0.09f, -0.05f, 0.05f, 1).TurnedZ(90);
            opening.Child(NodeSpec.Mesh("Blade", teeth.Add(hub), Blade, Palette.M("Hub", Palette.Dark)).At(0, Beam - 0.1f, 0));
            // Where the tree model of the opening goes (a mesh filter in the scene), and the sign with its picture.
            opening.Child(new NodeSpec("Model").At(0, 0.35f, 0));
            var sign = Shapes.Box(0.62f, 0.62f, 0.06f, 0, 0, 0, 0).Add(Shapes.Box(0.7f, 0.7f, 0.04f, 1, 0, 0, 0.02f));
            opening.Child(NodeSpec.Mesh("Sign", sign, Sign, SawFrame).At(0, Beam + 0.62f, 0))
                .Child(new NodeSpec("Picture").At(0, 0, -0.04f));
        }
        return root;
    }

    private static NodeSpec ColorGate(bool vertical)
    {
        var root = NodeSpec.Mesh(vertical ? "ColorGateVertical" : "ColorGateHorizontal", Frame(0, 1), ColorFrame, Trim);
        foreach (var (name, x) in new[] { ("GateLeft", -OpeningX), ("GateRight", OpeningX) })
        {
            var opening = root.Child(new NodeSpec(name).At(x, 0, 0));
            for (var i = 0; i < 3; i++)
            {
                // Stripe i paints row i (0 at the top) of the trunk's grid, or column i (0 at the left).
                Part bar;
                Vector3 at;
                if (vertical)
                {
                    var w = OpeningWidth / 3;
                    bar = Shapes.Box(w - 0.04f, OpeningHeight - 0.1f, 0.04f);
                    at = new Vector3(-OpeningWidth / 2 + w * (i + 0.5f), OpeningHeight / 2 + 0.05f, 0);
                }
                else
                {
                    var h = OpeningHeight / 3;
                    bar = Shapes.Box(OpeningWidth, h - 0.04f, 0.04f);
                    at = new Vector3(0, OpeningHeight + 0.05f - h * (i + 0.5f), 0);
                }
                opening.Child(NodeSpec.Mesh($"Stripe{i}", bar, Stripe).At(at.X, at.Y, at.Z));
            }
        }
        return root;
    }
}
