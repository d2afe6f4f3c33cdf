using System.Numerics;
using Loam.Rendering;
using Loam.Scenes;

namespace Bramble;

/// <summary>Describes a preview icon of a template object for content tools; nothing reads it at run time.</summary>
public class Thumbnail
{
    public SceneObject? Template;
    public Sprite? Icon;
    [FieldRange(1, 4096)] public int iconSize = 512;
    public float iconPreviewBrightness = 1f;
    public Vector3 iconPreviewOffset = new(0, 0, -2);
    public Vector3 iconPreviewAngles;
    public Vector3 iconPreviewPosition;
    public Vector3 iconPreviewRotation;
    public Vector3 iconPreviewScale = Vector3.One;
    public Color iconBackgroundColor = new(0.2f, 0.2f, 0.2f, 1f);
}
