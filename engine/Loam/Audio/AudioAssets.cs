using Loam.Assets;

namespace Loam.Audio;

/// <summary>The loader of sound assets: WAV files as <see cref="SoundClip"/>.</summary>
public static class AudioAssets
{
    /// <summary>Registers the loader into <paramref name="db"/>.</summary>
    public static void Register(AssetDatabase db) =>
        db.RegisterLoader(".wav", (d, p) => WavFile.Read(d.ReadBytes(p), p));
}
