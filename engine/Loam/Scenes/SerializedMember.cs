using System.Reflection;

namespace Loam.Scenes;

/// <summary>One data member of a component type: a field or a property that scene files set and copies carry.</summary>
public sealed class SerializedMember
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    internal SerializedMember(FieldInfo field) { _field = field; Name = field.Name; Type = field.FieldType; Range = field.GetCustomAttribute<FieldRangeAttribute>(true); }
    internal SerializedMember(PropertyInfo property) { _property = property; Name = property.Name; Type = property.PropertyType; Range = property.GetCustomAttribute<FieldRangeAttribute>(true); }

    /// <summary>The values a file may give the member, or null when any value of its type may be given.</summary>
    public FieldRangeAttribute? Range { get; }

    /// <summary>The member's name as written in scene files.</summary>
    public string Name { get; }

    /// <summary>The declared type.</summary>
    public Type Type { get; }

    /// <summary>Reads the value from <paramref name="target"/>.</summary>
    public object? GetValue(object target) => _field is not null ? _field.GetValue(target) : _property!.GetValue(target);

    /// <summary>Writes the value into <paramref name="target"/>.</summary>
    public void SetValue(object target, object? value)
    {
        if (_field is not null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }

    /// <summary>The attribute of type <typeparamref name="T"/> on the member, or null.</summary>
    public T? GetAttribute<T>() where T : Attribute => (T?)(_field as MemberInfo ?? _property)!.GetCustomAttribute(typeof(T), true);
}
