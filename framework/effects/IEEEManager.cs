namespace Bramble;

/// <summary>The manager of the empty module skeleton: it lends out and takes back pooled objects that do nothing yet.</summary>
public interface IEEEManager
{
    /// <summary>Takes an object from the pool; it stays until <see cref="Del"/>.</summary>
    void Creat();

    /// <summary>Takes a live object back; one that is not live is left alone.</summary>
    void Del(AbstractEEE eee);
}
