namespace Bramble;

/// <summary>A fire burst lent out by its pool; disposing it gives it back.</summary>
public interface IFireBoom : IDisposable
{
}
