namespace Graft;

/// <summary>The player's status changed (also when it was set to the same value again).</summary>
public interface IOnPL_Change_StatusPL
{
    void Do(PL_Main.StatusPL oldStatusPL, PL_Main.StatusPL newStatusPL);
}
