namespace Bramble;

/// <summary>A standing fire lent out by its pool; it burns until disposed, which gives it back.</summary>
public interface IFireStand : IDisposable
{
}
