using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using Network.AMF3.Readers;

namespace Network.AMF3;

/// <summary>
/// Decodes AMF3 values from a byte stream. One instance per message, confined to one thread; its three reference
/// tables never reach across messages. Every malformed input (unsupported marker, reference beyond its table,
/// truncation, invalid UTF-8, repeated array key, externalizable traits, nesting deeper than <see cref="MaxDepth"/>)
/// raises an exception; counts and lengths are checked against the bytes left before anything is allocated for them,
/// so what a message decodes into stays within a constant factor of its size.
/// </summary>
public class AMFReader : BinaryReader
{
    /// <summary>Deepest nesting of arrays and objects accepted; deeper input would exhaust the stack.</summary>
    public const int MaxDepth = 256;

    /// <summary>Marker readers per AMF version; only the AMF3 slot is filled (markers 0 to 10; 7 and 8 unsupported).</summary>
    public static readonly IAMFReader?[]?[] AmfTypeTable =
    [
        null,
        null,
        null,
        [
            AMF3NullReader.Instance, AMF3NullReader.Instance, AMF3BooleanFalseReader.Instance, AMF3BooleanTrueReader.Instance,
            AMF3IntegerReader.Instance, AMF3NumberReader.Instance, AMF3StringReader.Instance, null, null,
            AMF3ArrayReader.Instance, AMF3ObjectReader.Instance,
        ],
    ];

    private static readonly UTF8Encoding mStrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private List<object> _objectReferences = null!;
    private List<string> _stringReferences = null!;
    private List<ClassDefinition> _classDefinitions = null!;
    private int mDepth;
    private long mReserved;

    private readonly AMFInputStream? mInput;

    /// <summary>A reader over any stream; over an <see cref="AMFInputStream"/> it reads the bytes directly.</summary>
    public AMFReader(Stream stream) : base(stream, mStrictUtf8, leaveOpen: true)
    {
        mInput = stream as AMFInputStream;
        Reset();
    }

    public void Reset()
    {
        _objectReferences = new List<object>(15);
        _stringReferences = new List<string>(15);
        _classDefinitions = new List<ClassDefinition>(2);
        mDepth = 0;
        mReserved = 0;
    }

    private long Remaining => mInput is { } input ? input.End - input.Cursor : BaseStream.Length - BaseStream.Position;

    public override byte ReadByte()
    {
        var input = mInput;
        if (input is null) return base.ReadByte();
        if (input.Cursor >= input.End) throw new EndOfStreamException();
        return input.Bytes[input.Cursor++];
    }

    public object? ReadAMF3Data(byte typeMarker)
    {
        // the commonest markers straight away, as the marker table would dispatch them, without its interface call
        switch ((AMF3TypeCode)typeMarker)
        {
            case AMF3TypeCode.Integer: return AMF3IntegerReader.Instance.ReadData(this);
            case AMF3TypeCode.String: return ReadAMF3String();
            case AMF3TypeCode.Object: return ReadAMF3Object();
            case AMF3TypeCode.Number: return ReadDouble();
            case AMF3TypeCode.BooleanTrue: return AMF3BooleanTrueReader.Instance.ReadData(this);
            case AMF3TypeCode.BooleanFalse: return AMF3BooleanFalseReader.Instance.ReadData(this);
        }
        var table = AmfTypeTable[3]!;
        var reader = typeMarker < table.Length ? table[typeMarker] : null;
        if (reader is null) throw new InvalidDataException($"AMF3 marker {typeMarker} is not supported.");
        return reader.ReadData(this);
    }

    /// <summary>One 29-bit integer, sign-extended from bit 28.</summary>
    public int ReadAMF3IntegerData() => (ReadAMF3UInt29() << 3) >> 3;

    public int ReadAMF3Int() => ReadAMF3IntegerData();

    /// <summary>
    /// One 29-bit integer without sign extension (0 … 2^29 − 1): the handles of strings, arrays, objects and traits,
    /// whose lengths, counts and reference indexes are unsigned.
    /// </summary>
    public int ReadAMF3UInt29()
    {
        int value = 0;
        for (var i = 0; i < 3; i++)
        {
            int b = ReadByte();
            if ((b & 0x80) == 0) return (value << 7) | b;
            value = (value << 7) | (b & 0x7F);
        }
        return (value << 8) | ReadByte();
    }

    /// <summary>8 bytes, most significant first.</summary>
    public override double ReadDouble()
    {
        if (mInput is { } input)
        {
            if (input.End - input.Cursor < 8) throw new EndOfStreamException();
            var value = BinaryPrimitives.ReadDoubleBigEndian(input.Bytes.AsSpan(input.Cursor, 8));
            input.Cursor += 8;
            return value;
        }
        Span<byte> bytes = stackalloc byte[8];
        BaseStream.ReadExactly(bytes);
        return BinaryPrimitives.ReadDoubleBigEndian(bytes);
    }

    /// <summary><paramref name="length"/> bytes as strict UTF-8.</summary>
    public string ReadUTF(int length)
    {
        if (length == 0) return "";
        EnsureAvailable(length);
        if (mInput is { } input)
        {
            var text = mStrictUtf8.GetString(input.Bytes, input.Cursor, length);
            input.Cursor += length;
            return text;
        }
        return mStrictUtf8.GetString(ReadBytes(length));
    }

    public string ReadAMF3String()
    {
        var handle = ReadAMF3UInt29();
        if ((handle & 1) == 0) return Reference(_stringReferences, handle >> 1);
        if (handle == 1) return "";
        var text = ReadUTF(handle >> 1);
        _stringReferences.Add(text);
        return text;
    }

    /// <summary>An object array when the first key is empty, otherwise a string-keyed dictionary.</summary>
    public object ReadAMF3Array()
    {
        var handle = ReadAMF3UInt29();
        if ((handle & 1) == 0) return Reference(_objectReferences, handle >> 1);
        var count = handle >> 1;
        Reserve(count);
        Enter();
        var key = ReadAMF3String();
        object result;
        if (key.Length == 0)
        {
            var array = new object?[count];
            _objectReferences.Add(array);
            for (var i = 0; i < count; i++) array[i] = ReadElement();
            result = array;
        }
        else
        {
            var map = new Dictionary<string, object?>(StringComparer.Ordinal);
            _objectReferences.Add(map);
            while (key.Length > 0)
            {
                AddEntry(map, key, ReadAMF3Data(ReadByte()));
                key = ReadAMF3String();
            }
            for (var i = 0; i < count; i++) AddEntry(map, i.ToString(CultureInfo.InvariantCulture), ReadElement());
            result = map;
        }
        mDepth--;
        return result;
    }

    /// <summary>An <see cref="ASObject"/> without type name: the wire's class name is not carried over.</summary>
    public object ReadAMF3Object()
    {
        var handle = ReadAMF3UInt29();
        if ((handle & 1) == 0) return Reference(_objectReferences, handle >> 1);
        var definition = (handle & 2) == 0 ? Reference(_classDefinitions, handle >> 2) : ReadClassDefinition(handle);
        // externalised data has a layout only its class knows: reading on would misparse the rest of the message
        if (definition.IsExternalizable)
            throw new InvalidDataException($"AMF3 object of class '{definition.ClassName}' is externalizable, which is not supported.");
        Enter();
        // every sealed value takes a byte: checked before the object is sized for its distinct members
        Reserve(definition.MemberCount);
        var result = new ASObject(definition.DistinctMemberCount);
        _objectReferences.Add(result);
        foreach (var member in definition.Members) result[member.Name] = ReadElement();
        if (definition.IsDynamic)
        {
            for (var name = ReadAMF3String(); name.Length > 0; name = ReadAMF3String())
                result[name] = ReadAMF3Data(ReadByte());
        }
        mDepth--;
        return result;
    }

    /// <summary>Inline traits: class name, then handle ÷ 16 member names; bit 2 externalizable, bit 3 dynamic.</summary>
    public ClassDefinition ReadClassDefinition(int handle)
    {
        var className = ReadAMF3String();
        var count = handle >> 4;
        EnsureAvailable(count);
        var members = count == 0 ? ClassDefinition.EmptyClassMembers : new ClassMember[count];
        for (var i = 0; i < count; i++) members[i] = new ClassMember(ReadAMF3String());
        var definition = new ClassDefinition(className, members, (handle & 4) != 0, (handle & 8) != 0, CountDistinct(members));
        _classDefinitions.Add(definition);
        return definition;
    }

    // Elements announced by open arrays and objects each need a byte of their own behind the element being read,
    // so a count is checked against the bytes left minus those already promised: nested counts cannot each
    // claim the same bytes, and what is allocated for counts stays within the input's size.
    private void Reserve(int count)
    {
        EnsureAvailable(count);
        mReserved += count;
    }

    private object? ReadElement()
    {
        mReserved--;
        return ReadAMF3Data(ReadByte());
    }

    private static void AddEntry(Dictionary<string, object?> map, string key, object? value)
    {
        if (!map.TryAdd(key, value)) throw new InvalidDataException($"AMF3 array repeats the key '{key}'.");
    }

    // Repeated sealed names overwrite one entry, so an object needs room only for the distinct ones.
    private static int CountDistinct(ClassMember[] members)
    {
        if (members.Length < 2) return members.Length;
        var names = new HashSet<string>(members.Length, StringComparer.Ordinal);
        foreach (var member in members) names.Add(member.Name);
        return names.Count;
    }

    private void Enter()
    {
        if (++mDepth > MaxDepth) throw new InvalidDataException($"AMF3 value nested deeper than {MaxDepth} levels.");
    }

    // Every element, name or byte of text takes at least one byte: a count beyond the bytes left is malformed.
    private void EnsureAvailable(int count)
    {
        var left = Remaining - mReserved;
        if (count < 0 || count > left) throw new EndOfStreamException($"AMF3 count {count} exceeds the {left} bytes left.");
    }

    private static T Reference<T>(List<T> table, int index)
    {
        if ((uint)index >= (uint)table.Count)
            throw new InvalidDataException($"AMF3 reference {index} beyond a table of {table.Count}.");
        return table[index];
    }
}
