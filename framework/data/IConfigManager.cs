namespace Bramble;

/// <summary>Reserved place for configuration; no members yet.</summary>
public interface IConfigManager;
