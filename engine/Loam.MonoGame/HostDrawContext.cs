/*
 * Gives draw passes the engine, the graphics device and the GPU copies of textures from the shared
 * cache; the size is read from the device at each call, so it follows a resized back buffer.
 */
using Loam.Rendering;
using Microsoft.Xna.Framework.Graphics;

namespace Loam.MonoGame;

internal sealed class HostDrawContext(Engine engine, GraphicsDevice device, GpuCache cache) : DrawContext
{
    public override Engine Engine => engine;
    public override GraphicsDevice Device => device;
    public override int Width => device.PresentationParameters.BackBufferWidth;
    public override int Height => device.PresentationParameters.BackBufferHeight;
    public override Microsoft.Xna.Framework.Graphics.Texture2D GetTexture(Rendering.Texture texture) => cache.GetTexture(texture);
    public override RenderTarget2D GetRenderTarget(RenderTexture texture) => cache.GetRenderTarget(texture);
}
