namespace Bramble;

/// <summary>One template row: the key's type, its default and its check constant (0: not guarded).</summary>
public readonly record struct DataMainSablon(DataMainType type, object defaultFist, short shifr);
