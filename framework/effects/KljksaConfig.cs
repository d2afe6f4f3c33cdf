using Loam.Assets;

namespace Bramble;

/// <summary>Settings of the Kljksa module, kept as a data file for scenes that will tune it; nothing reads it yet.</summary>
public class KljksaConfig : DataAsset;
