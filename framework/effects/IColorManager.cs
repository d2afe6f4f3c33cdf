namespace Bramble;

/// <summary>Gives a group of registered objects one random colour together: the same index into each object's own list.</summary>
public interface IColorManager
{
    /// <summary>Registers a boxed <see cref="ColorManager.ObjColor"/>; it takes part from the next <see cref="Set_RandomMaterial"/> on.</summary>
    void Reg_ObjColor(object objColor);

    /// <summary>Draws one index from the first registered object's list and gives every registered object its material at that index.</summary>
    void Set_RandomMaterial();
}
