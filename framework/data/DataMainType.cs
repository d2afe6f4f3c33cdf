namespace Bramble;

/// <summary>The value type of a progress key.</summary>
public enum DataMainType
{
    Int = 0,
    Bool = 1,
    String = 2,
    Float = 3,
}
