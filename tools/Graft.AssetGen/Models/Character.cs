using System.Numerics;
using Graft.AssetGen.Geometry;

namespace Graft.AssetGen.Models;

/// <summary>
/// The little gardener who carries the tree in a pot above its head. Every moving part is its own node with its
/// origin at its joint, so run and idle clips only turn and move nodes:
/// Character/Body (hips), Body/Head (neck), Body/ArmL and Body/ArmR (shoulders, arms raised to the pot),
/// Body/Pot with Pot/TreeSocket (where the tree stands), and Character/LegL, Character/LegR (hips).
/// Feet rest on y = 0; the character faces +z (the track's direction), so the camera behind sees its back.
/// </summary>
internal static class Character
{
    public static void Make(GenContext ctx)
    {
        var shirt = Palette.M("Shirt", Palette.Rail);
        var skin = Palette.M("Skin", Palette.Skin);
        var dark = Palette.M("Dark", Palette.Dark);
        var shoe = Palette.M("Shoe", Palette.White);
        var pot = Palette.M("Pot", new Vector4(0.88f, 0.45f, 0.28f, 1));
        var soil = Palette.M("Soil", Palette.DarkWood);

        var root = new NodeSpec("Character");
        var body = root.Child(NodeSpec.Mesh("Body",
            Shapes.Sphere(10, 5, 0.2f).Scaled(1, 1.1f, 0.85f).Moved(0, 0.14f, 0)
                .Add(Shapes.Cylinder(10, 0.17f, 0.19f, -0.04f, 0.06f, 1)), shirt, dark).At(0, 0.3f, 0));

        var head = Shapes.Sphere(10, 5, 0.17f).Moved(0, 0.15f, 0);
        var eyes = Shapes.Sphere(6, 3, 0.025f, 1).Scaled(1, 1.4f, 0.6f).Moved(-0.06f, 0.17f, 0.155f)
            .Add(Shapes.Sphere(6, 3, 0.025f, 1).Scaled(1, 1.4f, 0.6f).Moved(0.06f, 0.17f, 0.155f));
        var hair = Shapes.Sphere(10, 3, 0.175f, 2).Scaled(1, 0.55f, 1).Moved(0, 0.25f, -0.01f);
        body.Child(NodeSpec.Mesh("Head", head.Add(eyes).Add(hair), skin, dark, Palette.M("Hair", Palette.DarkWood)).At(0, 0.33f, 0));

        foreach (var (name, side) in new[] { ("ArmL", -1f), ("ArmR", 1f) })
        {
            var arm = Shapes.Cylinder(6, 0.045f, 0.04f, 0, 0.44f).TurnedZ(-side * 5)
                .Add(Shapes.Sphere(6, 3, 0.055f, 1).Moved(side * 0.04f, 0.46f, 0));
            body.Child(NodeSpec.Mesh(name, arm, shirt, skin).At(side * 0.18f, 0.26f, 0));
        }

        var potShape = Loft.Lathe(10, [new(0, 0), new(0.14f, 0), new(0.2f, 0.2f), new(0.22f, 0.21f), new(0.22f, 0.25f), new(0, 0.25f)]);
        var dirt = Shapes.Cylinder(10, 0.19f, 0.19f, 0.2f, 0.255f, 1);
        var potNode = body.Child(NodeSpec.Mesh("Pot", potShape.Add(dirt), pot, soil).At(0, 0.7f, 0));
        potNode.Child(new NodeSpec("TreeSocket").At(0, 0.25f, 0));

        foreach (var (name, side) in new[] { ("LegL", -1f), ("LegR", 1f) })
        {
            var leg = Shapes.Cylinder(6, 0.05f, 0.045f, -0.26f, 0, 0)
                .Add(Shapes.Sphere(8, 3, 0.07f, 1).Scaled(1, 0.6f, 1.5f).Moved(0, -0.26f, 0.03f));
            root.Child(NodeSpec.Mesh(name, leg, dark, shoe).At(side * 0.08f, 0.3f, 0));
        }
        ctx.WriteModel("models/character/gardener.glb", root, 150, 15);
    }
}
