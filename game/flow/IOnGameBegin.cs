namespace Graft;

/// <summary>Play began: the player's first touch on the start screen.</summary>
public interface IOnGameBegin
{
    void Do();
}
