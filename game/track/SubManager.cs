using Loam.Scenes;

namespace Graft;

/// <summary>Carries the kinds of track element; the component itself has no behaviour.</summary>
public class SubManager : Behaviour
{
    /// <summary>What a track element is, as the tree's trigger asks it on contact.</summary>
    public enum TipeSub
    {
        /// <summary>No element.</summary>
        not = 0,

        /// <summary>A water drop: one growth step.</summary>
        waterDrop = 10,

        /// <summary>A saw gate: one side of the tree is replaced.</summary>
        gate = 20,

        /// <summary>A colour gate: one row or column of the trunk grid is painted.</summary>
        color = 30,

        /// <summary>A ball: carried on the crown.</summary>
        ball = 40,

        /// <summary>A topper: jumps onto the top of the crown.</summary>
        top = 50,

        /// <summary>A toxic patch: one toxic hit.</summary>
        toxic = 60,
    }
}
