using Loam.Devices;

namespace Bramble;

/// <summary>The progress store: typed values with defaults, kept in the save file.</summary>
public interface IDataMainManager
{
    /// <summary>Observers of every write.</summary>
    ObserverList<IOnChangeDataMain> OnChangeDataMain { get; }

    /// <summary>The current value, or the template default when nothing valid is stored; null for a key the template lacks.</summary>
    object? GetDataMain(DataMainPeremen dataMainPeremen);

    /// <summary>Stores a value of the key's exact type, tells the observers, and saves when <paramref name="isSave"/>.</summary>
    void SetDataMain(DataMainPeremen dataMainPeremen, object? value, bool isSave);

    /// <summary>Adds a 32-bit integer to an integer key.</summary>
    void PlusDataMain(DataMainPeremen dataMainPeremen, object? plusValue, bool isSave);

    /// <summary>
    /// Writes the store to the save file at once (the safe-save sequence). A folder that cannot be written keeps the
    /// progress in memory and sets <see cref="SaveError"/>; the next save tries again.
    /// </summary>
    void Save();

    /// <summary>Why the last save did not reach the disk; null once a save succeeded.</summary>
    DataFolderException? SaveError { get; }
}
