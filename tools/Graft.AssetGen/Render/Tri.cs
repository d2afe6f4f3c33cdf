using System.Numerics;
using Loam.Rendering;

namespace Graft.AssetGen.Render;

/// <summary>One world-space triangle with its flat colour, ready for the software renderer.</summary>
internal readonly record struct Tri(Vector3 A, Vector3 B, Vector3 C, Color Color);
