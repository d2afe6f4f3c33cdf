namespace Bramble;

/// <summary>Told of every successful write to the progress store.</summary>
public interface IOnChangeDataMain
{
    void Do(DataMainPeremen dataMainPeremen, object oldValue, object newValue);
}
