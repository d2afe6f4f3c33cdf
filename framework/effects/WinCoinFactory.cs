using Loam.Injection;

namespace Bramble;

/// <summary>
/// Installs the pool of reward coins: a <see cref="WinCoin.Factory"/> whose copies of <see cref="templateWinCoin"/>
/// are kept under this object. Its object must cover the coins' canvas, anchored at the bottom left, so that a coin's
/// anchored position is a canvas position.
/// </summary>
public class WinCoinFactory : InstallerBehaviour
{
    /// <summary>Coins made up front; a burst of more makes more.</summary>
    public const int poolSize = 30;

    /// <summary>The coin component on the template object; the pool copies that object.</summary>
    public WinCoin templateWinCoin = null!;

    /// <inheritdoc/>
    public override void InstallBindings() =>
        Container.BindFactory<WinCoin, WinCoin.Factory>(templateWinCoin, poolSize, Transform);
}
