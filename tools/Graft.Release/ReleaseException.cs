namespace Graft.Release;

/// <summary>A release that cannot be built, with the reason in one line.</summary>
internal sealed class ReleaseException(string message) : Exception(message);
