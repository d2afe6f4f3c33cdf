/*
 * Turns a DataMainMap into save bytes and back. Write emits records strictly in sequence: header,
 * root map, comparer, then the array of pairs with each key and value nested in its pair, leaving
 * non-string values to WriteValue. TryRead bounds the input with ReadAtMost, decodes it, checks
 * names and values through IsMapType, ReadKey and IsPrimitive, and hands the pairs to
 * DataMainMap.TryRebuild. Both directions share the type name constants and must agree on the
 * value types they accept, or a file that loads could fail to save. No state is kept between
 * calls.
 */
using System.Formats.Nrbf;
using System.Globalization;
using System.Text;

namespace Bramble;

/// <summary>
/// Writes and reads the save file: one MS-NRBF object graph whose root is the platform's generic hash map of
/// <c>Bramble.DataMainPeremen</c> to <c>Bramble.DataMainManager+ST</c> from the library "Assembly-Bramble", in the
/// map's standard serializable form. Records are written by hand; reading goes through the safe NRBF decoder,
/// which never creates the types a file names.
/// </summary>
internal static class SaveFile
{
    /// <summary>Save files are a few hundred bytes; anything much larger is not one.</summary>
    public const int MaxBytes = 64 * 1024;

    /// <summary>
    /// These names are part of the file format: Write stores them as text and TryRead compares the
    /// key, value and map names with what it finds. They are plain strings, so renaming the C#
    /// types does not change them, and changing them makes existing saves unreadable.
    /// </summary>
    private const string Library = "Assembly-Bramble, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
    private const string KeyType = "Bramble.DataMainPeremen";
    private const string ValueType = "Bramble.DataMainManager+ST";
    /// <summary>
    /// Each generic argument is an assembly-qualified name in its own brackets, because the name
    /// itself contains commas.
    /// </summary>
    private const string Args = "[[" + KeyType + ", " + Library + "],[" + ValueType + ", " + Library + "]]";
    private const string MapType = "System.Collections.Generic.Dictionary`2" + Args;
    private const string PairType = "System.Collections.Generic.KeyValuePair`2" + Args;
    private const string ComparerType = "System.Collections.Generic.EnumEqualityComparer`1[[" + KeyType + ", " + Library + "]]";

    /// <summary>
    /// The byte that opens each record. The numbers of these three enums are fixed by the format
    /// and must not be renumbered.
    /// </summary>
    private enum Rec : byte
    {
        Header = 0, ClassWithId = 1, SystemClassWithMembersAndTypes = 4, ClassWithMembersAndTypes = 5,
        ObjectString = 6, BinaryArray = 7, MemberPrimitiveTyped = 8, MemberReference = 9, ObjectNull = 10,
        MessageEnd = 11, Library = 12,
    }

    /// <summary>
    /// How a class record describes a member's type: Primitive is followed by a Prim byte,
    /// SystemClass by a type name, Class by a type name and a library id, and Object by nothing.
    /// </summary>
    private enum BinType : byte { Primitive = 0, Object = 2, SystemClass = 3, Class = 4 }

    private enum Prim : byte
    {
        Boolean = 1, Byte = 2, Char = 3, Decimal = 5, Double = 6, Int16 = 7, Int32 = 8, Int64 = 9, SByte = 10,
        Single = 11, TimeSpan = 12, DateTime = 13, UInt16 = 14, UInt32 = 15, UInt64 = 16,
    }

    /// <summary>
    /// Writes <paramref name="map"/> as the save graph, record for record as the platform serializer writes it:
    /// the pairs, keys and entries are value types, so they are written inline under negative ids drawn from the
    /// same counter as the library and any text.
    /// </summary>
    public static void Write(Stream stream, DataMainMap map)
    {
        // The caller keeps ownership of the stream; disposing the writer only flushes it.
        using var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        // Ids 1 to 3 are fixed, so the root can refer to the comparer and the array before either
        // is written; the counter for everything else starts at 4.
        const int rootId = 1, comparerId = 2, arrayId = 3;
        // Tests the table size, not the count: a map with a table but no entries still writes an
        // array, of length 0, and TryRead insists on that pairing.
        var hasTable = map.HashSize != 0;

        // The header holds the root's id, a header id of -1 and format version 1.0.
        w.Write((byte)Rec.Header);
        w.Write(rootId);
        w.Write(-1);
        w.Write(1);
        w.Write(0);

        w.Write((byte)Rec.SystemClassWithMembersAndTypes);
        w.Write(rootId);
        w.Write(MapType);
        // The order here rules what follows: first one BinType per member, then the extra type
        // details in the same order, then the values in the same order. A member added in one
        // place only would shift every later byte.
        string[] names = hasTable ? ["Version", "Comparer", "HashSize", "KeyValuePairs"] : ["Version", "Comparer", "HashSize"];
        w.Write(names.Length);
        foreach (var n in names) w.Write(n);
        w.Write((byte)BinType.Primitive);
        w.Write((byte)BinType.SystemClass);
        w.Write((byte)BinType.Primitive);
        if (hasTable) w.Write((byte)BinType.SystemClass);
        w.Write((byte)Prim.Int32);
        w.Write(ComparerType);
        w.Write((byte)Prim.Int32);
        if (hasTable) w.Write(PairType + "[]");
        w.Write(map.Version);
        w.Write((byte)Rec.MemberReference);
        w.Write(comparerId);
        w.Write(map.HashSize);
        if (hasTable)
        {
            w.Write((byte)Rec.MemberReference);
            w.Write(arrayId);
        }

        // The comparer has no members, so the count of 0 ends its record with no type details or
        // values after it.
        w.Write((byte)Rec.SystemClassWithMembersAndTypes);
        w.Write(comparerId);
        w.Write(ComparerType);
        w.Write(0);

        if (hasTable)
        {
            w.Write((byte)Rec.BinaryArray);
            w.Write(arrayId);
            w.Write((byte)0); // single-dimensional
            w.Write(1);
            // The length is the number of entries, not the table size: 4 entries in a table of 7
            // write 4. Exactly this many pairs must follow.
            w.Write(map.Count);
            w.Write((byte)BinType.SystemClass);
            w.Write(PairType);

            // With one integer entry the pair takes -4, the library 5, the key -6 and the value
            // -7, so the next pair is -8. If the first value were text, it would take 8 and the
            // next pair would be -9.
            var nextId = arrayId + 1;
            // Each holds 0 until its type has been described once. Later entries write a short
            // ClassWithId record that points back to the id of the first, negative sign included.
            int libraryId = 0, pairMeta = 0, keyMeta = 0, stMeta = 0;
            foreach (var (key, st) in map.Entries)
            {
                var pairId = -nextId++;
                if (pairMeta == 0)
                {
                    pairMeta = pairId;
                    libraryId = nextId++;
                    // The library record has to come before the first class record that names its
                    // id, so it is written just ahead of the first pair.
                    w.Write((byte)Rec.Library);
                    w.Write(libraryId);
                    w.Write(Library);
                    w.Write((byte)Rec.SystemClassWithMembersAndTypes);
                    w.Write(pairId);
                    w.Write(PairType);
                    w.Write(2);
                    w.Write("key");
                    w.Write("value");
                    w.Write((byte)BinType.Class);
                    w.Write((byte)BinType.Class);
                    w.Write(KeyType);
                    w.Write(libraryId);
                    w.Write(ValueType);
                    w.Write(libraryId);
                }
                else
                {
                    w.Write((byte)Rec.ClassWithId);
                    w.Write(pairId);
                    w.Write(pairMeta);
                }

                var keyId = -nextId++;
                if (keyMeta == 0)
                {
                    keyMeta = keyId;
                    w.Write((byte)Rec.ClassWithMembersAndTypes);
                    w.Write(keyId);
                    w.Write(KeyType);
                    w.Write(1);
                    w.Write("value__");
                    w.Write((byte)BinType.Primitive);
                    w.Write((byte)Prim.Int32);
                    w.Write(libraryId);
                }
                else
                {
                    w.Write((byte)Rec.ClassWithId);
                    w.Write(keyId);
                    w.Write(keyMeta);
                }
                // Only the raw number follows, since the type was given with the first key.
                w.Write((int)key);

                var stId = -nextId++;
                if (stMeta == 0)
                {
                    stMeta = stId;
                    w.Write((byte)Rec.ClassWithMembersAndTypes);
                    w.Write(stId);
                    w.Write(ValueType);
                    w.Write(2);
                    w.Write("v");
                    w.Write("s");
                    w.Write((byte)BinType.Object);
                    w.Write((byte)BinType.Primitive);
                    w.Write((byte)Prim.Int16);
                    w.Write(libraryId);
                }
                else
                {
                    w.Write((byte)Rec.ClassWithId);
                    w.Write(stId);
                    w.Write(stMeta);
                }
                // Text is an object of its own in the format, so it gets an ObjectString record
                // and a positive id instead of a typed primitive.
                if (st.v is string text)
                {
                    w.Write((byte)Rec.ObjectString);
                    w.Write(nextId++);
                    w.Write(text);
                }
                else WriteValue(w, st.v);
                w.Write(st.s);
            }
        }
        w.Write((byte)Rec.MessageEnd);
    }

    /// <summary>
    /// The member is declared as Object, so each value must carry its own type byte. The cases
    /// match IsPrimitive; a type added to one must be added to the other.
    /// </summary>
    private static void WriteValue(BinaryWriter w, object? v)
    {
        if (v is null)
        {
            w.Write((byte)Rec.ObjectNull);
            return;
        }
        w.Write((byte)Rec.MemberPrimitiveTyped);
        switch (v)
        {
            case bool b: w.Write((byte)Prim.Boolean); w.Write(b); break;
            case byte b: w.Write((byte)Prim.Byte); w.Write(b); break;
            case char c: w.Write((byte)Prim.Char); w.Write(c); break;
            // A decimal is stored as text, and the invariant culture keeps the decimal separator
            // from depending on the player's locale.
            case decimal d: w.Write((byte)Prim.Decimal); w.Write(d.ToString(CultureInfo.InvariantCulture)); break;
            case double d: w.Write((byte)Prim.Double); w.Write(d); break;
            case short i: w.Write((byte)Prim.Int16); w.Write(i); break;
            case int i: w.Write((byte)Prim.Int32); w.Write(i); break;
            case long i: w.Write((byte)Prim.Int64); w.Write(i); break;
            case sbyte i: w.Write((byte)Prim.SByte); w.Write(i); break;
            case float f: w.Write((byte)Prim.Single); w.Write(f); break;
            case TimeSpan t: w.Write((byte)Prim.TimeSpan); w.Write(t.Ticks); break;
            // The ticks fill the low 62 bits and the kind the top two: Utc, which is 1, sets bit
            // 62, and Local, which is 2, sets the sign bit.
            case DateTime t: w.Write((byte)Prim.DateTime); w.Write(t.Ticks | ((long)t.Kind << 62)); break;
            case ushort i: w.Write((byte)Prim.UInt16); w.Write(i); break;
            case uint i: w.Write((byte)Prim.UInt32); w.Write(i); break;
            case ulong i: w.Write((byte)Prim.UInt64); w.Write(i); break;
            default: throw new InvalidOperationException($"A stored value of type {v.GetType().Name} cannot be saved.");
        }
    }

    /// <summary>
    /// Reads a save graph; false for anything that is not one (never throws). What is read is what the platform's
    /// reader would rebuild, so writing it back gives the platform's file: a value of another primitive type is kept
    /// (it reads as its row's default), and a file is refused where that reader refuses it or would drop what it holds.
    /// </summary>
    public static bool TryRead(Stream stream, out DataMainMap map)
    {
        // On false the caller still gets an empty map, not null.
        map = new DataMainMap();
        try
        {
            if (stream.CanSeek && stream.Length - stream.Position > MaxBytes) return false;
            // One byte over the limit is requested so that a file of exactly 65536 bytes passes
            // while a longer one shows itself, even when the stream cannot report its length.
            var bytes = ReadAtMost(stream, MaxBytes + 1);
            if (bytes.Length == 0 || bytes.Length > MaxBytes) return false;
            using var ms = new MemoryStream(bytes, writable: false);
            if (NrbfDecoder.Decode(ms, leaveOpen: true) is not ClassRecord root) return false;
            if (!IsMapType(root.TypeName)) return false;
            // A missing member or one of another type makes these getters throw, which the catch
            // below turns into false.
            var version = root.GetInt32("Version");
            var hashSize = root.GetInt32("HashSize");
            if (hashSize < 0 || hashSize > DataMainMap.MaxHashSize) return false;
            var hasPairs = root.HasMember("KeyValuePairs");
            // No table but pairs: the platform's reader drops them, and the next save would write an empty store.
            // A table without pairs: the platform's reader refuses the file.
            if (hasPairs != (hashSize != 0)) return false;
            var entries = new List<KeyValuePair<DataMainPeremen, DataMainManager.ST>>();
            if (hasPairs)
            {
                if (root.GetArrayRecord("KeyValuePairs") is not SZArrayRecord<SerializationRecord> pairs) return false;
                foreach (var item in pairs.GetArray())
                {
                    if (item is not ClassRecord pair) return false;
                    // The number is not checked against the enum's names, so an unknown key is
                    // kept and written back.
                    var key = ReadKey(pair.GetRawValue("key"));
                    if (key is null) return false;
                    var st = pair.GetClassRecord("value");
                    if (st is null || st.TypeName.FullName != ValueType) return false;
                    // Null is a legitimate stored value, so refusal needs a marker of its own. An
                    // array or a nested class ends up there.
                    var v = st.GetRawValue("v") switch
                    {
                        null => null,
                        PrimitiveTypeRecord p => p.Value,
                        string s => s,
                        var other when IsPrimitive(other) => other,
                        _ => (object?)Refused,
                    };
                    if (ReferenceEquals(v, Refused)) return false;
                    entries.Add(new((DataMainPeremen)key.Value, new DataMainManager.ST { v = v, s = st.GetInt16("s") }));
                }
            }
            // TryRebuild may round the table size up, for example 4 to 7. Its result goes into a
            // separate variable so that a repeated key does not leak a half-filled map.
            if (!DataMainMap.TryRebuild(version, hashSize, entries, out var rebuilt)) return false;
            map = rebuilt;
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException and not StackOverflowException)
        {
            map = new DataMainMap();
            return false;
        }
    }

    private static readonly object Refused = new();

    private static bool IsPrimitive(object o) => o is bool or byte or char or decimal or double or short or int or long
        or sbyte or float or TimeSpan or DateTime or ushort or uint or ulong;

    /// <summary>
    /// FullName leaves out the assembly, so the library name and version in the file do not affect
    /// the match.
    /// </summary>
    private static bool IsMapType(System.Reflection.Metadata.TypeName name)
    {
        if (!name.IsConstructedGenericType) return false;
        if (name.GetGenericTypeDefinition().FullName != "System.Collections.Generic.Dictionary`2") return false;
        var args = name.GetGenericArguments();
        return args.Length == 2 && args[0].FullName == KeyType && args[1].FullName == ValueType;
    }

    // The platform writes the key as an enumeration record; files of earlier builds hold a bare integer.
    private static int? ReadKey(object? raw) => Unwrap(raw) switch
    {
        int i => i,
        ClassRecord boxed when boxed.TypeName.FullName == KeyType && boxed.HasMember("value__") => boxed.GetInt32("value__"),
        _ => null,
    };

    private static object? Unwrap(object? raw) => raw is PrimitiveTypeRecord p ? p.Value : raw;

    /// <summary>
    /// A read may return fewer bytes than asked for, so the loop runs until the stream ends or the
    /// limit is reached. The last request is cut to what remains: for 65537, sixteen full chunks
    /// are followed by a request for 1 byte.
    /// </summary>
    private static byte[] ReadAtMost(Stream s, int limit)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[4096];
        int n;
        while (buffer.Length < limit && (n = s.Read(chunk, 0, (int)Math.Min(chunk.Length, limit - buffer.Length))) > 0) buffer.Write(chunk, 0, n);
        return buffer.ToArray();
    }
}
