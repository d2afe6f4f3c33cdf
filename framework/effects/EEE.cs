namespace Bramble;

/// <summary>The pooled object of the empty module skeleton: it does nothing yet.</summary>
public class EEE : AbstractEEE
{
    /// <inheritdoc/>
    public override void Do1() { }
}
