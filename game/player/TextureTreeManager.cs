using Bramble;

namespace Graft;

/// <summary>The trunk's colour grid and toxic overlay.</summary>
public class TextureTreeManager : AbstractService<TextureTreeManager>
{
}
