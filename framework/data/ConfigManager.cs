namespace Bramble;

/// <summary>The empty configuration service, bound as <see cref="IConfigManager"/>.</summary>
public class ConfigManager : AbstractService<IConfigManager>, IConfigManager;
