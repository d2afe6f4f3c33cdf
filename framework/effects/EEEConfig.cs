using Loam.Assets;

namespace Bramble;

/// <summary>Settings of the EEE module, kept as a data file for scenes that will tune it; nothing reads it yet.</summary>
public class EEEConfig : DataAsset;
