using System.Globalization;
using Bramble;
using Loam.Injection;
using Loam.Scenes;
using Loam.UI;

namespace Graft;

/// <summary>The HUD's coin counter: it follows every write of the coin balance, whoever makes it, saved or not.</summary>
public class UI_coin : AbstractBehaviour, IStart, IOnChangeDataMain
{
    [Inject] private IDataMainManager dataMainManager = null!;

    public Text textCoin = null!;

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        base.OnEnable();
        Observe<IOnChangeDataMain>(dataMainManager.OnChangeDataMain);
    }

    public void Start() => Show((int)dataMainManager.GetDataMain(DataMainPeremen.countCoin)!);

    public void Do(DataMainPeremen dataMainPeremen, object oldValue, object newValue)
    {
        if (dataMainPeremen != DataMainPeremen.countCoin) return;
        Show((int)newValue);
    }

    private void Show(int coins) => textCoin.Value = coins.ToString(CultureInfo.InvariantCulture);
}
