using System.Globalization;
using System.Text;

namespace Loam.Scenes.Serialization;

/// <summary>
/// The name of a field in an error message ("Group/Item: LoadHolder.steps[2]"), put together only when a message
/// needs it: reading a large scene names tens of thousands of fields and values, and nearly none is ever printed.
/// It starts from a text or from an object (whose path is taken when the name is written) and carries up to four
/// more pieces: a separator with a name, or a list index.
/// </summary>
internal readonly struct FieldName
{
    private readonly object? _head;
    private readonly Piece _p0, _p1, _p2, _p3;
    private readonly int _count;

    public FieldName(string text) => _head = text;

    /// <summary>A name that starts with the path of <paramref name="obj"/>.</summary>
    public FieldName(SceneObject obj) => _head = obj;

    private FieldName(object? head, in Piece p0, in Piece p1, in Piece p2, in Piece p3, int count)
    {
        _head = head;
        _p0 = p0;
        _p1 = p1;
        _p2 = p2;
        _p3 = p3;
        _count = count;
    }

    public static implicit operator FieldName(string text) => new(text);

    /// <summary>This name followed by <paramref name="separator"/> and <paramref name="name"/> (".speed", ": tag").</summary>
    public FieldName With(string separator, string name) => Add(new Piece(separator, name, -1));

    /// <summary>This name followed by ".<paramref name="name"/>".</summary>
    public FieldName Dot(string name) => Add(new Piece(".", name, -1));

    /// <summary>This name followed by "[<paramref name="index"/>]".</summary>
    public FieldName Item(int index) => Add(new Piece(null, null, index));

    private FieldName Add(in Piece piece)
    {
        switch (_count)
        {
            case 0: return new FieldName(_head, piece, default, default, default, 1);
            case 1: return new FieldName(_head, _p0, piece, default, default, 2);
            case 2: return new FieldName(_head, _p0, _p1, piece, default, 3);
            case 3: return new FieldName(_head, _p0, _p1, _p2, piece, 4);
            // Deeply nested values are rare: write out what there is and go on from that text.
            default: return new FieldName(ToString(), piece, default, default, default, 1);
        }
    }

    public override string ToString()
    {
        var head = _head switch
        {
            SceneObject o => o.Path,
            string s => s,
            _ => "",
        };
        if (_count == 0) return head;
        var sb = new StringBuilder(head);
        if (_count > 0) _p0.AppendTo(sb);
        if (_count > 1) _p1.AppendTo(sb);
        if (_count > 2) _p2.AppendTo(sb);
        if (_count > 3) _p3.AppendTo(sb);
        return sb.ToString();
    }

    private readonly struct Piece(string? separator, string? name, int index)
    {
        public void AppendTo(StringBuilder sb)
        {
            if (name is null) sb.Append('[').Append(index.ToString(CultureInfo.InvariantCulture)).Append(']');
            else sb.Append(separator).Append(name);
        }
    }
}
