using System.Buffers;
using System.Buffers.Binary;
using System.Collections;
using System.Collections.Concurrent;
using System.Text;
using Network.AMF3.Writers;

namespace Network.AMF3;

/// <summary>
/// Encodes values as AMF3 onto a byte stream. One instance per message, confined to one thread. Encode failures
/// (a value neither supported nor a list, an unsigned value above the int32 range, a typed object missing a key its
/// traits list, an empty key in a dynamic object) raise exceptions to the caller.
/// </summary>
public class AMFWriter : BinaryWriter
{
    /// <summary>
    /// Traits of typed objects by type name, shared by every writer; the last definition written for a name wins.
    /// Concurrent because encoders may run on several threads.
    /// </summary>
    public static readonly ConcurrentDictionary<string, ClassDefinition> classDefinitions = new(StringComparer.Ordinal);

    /// <summary>
    /// Value writers by exact runtime type, one map per AMF version (only slot 3 is filled). A map is never changed
    /// once published: adding a type copies it under the lock of this table, so lookups need no lock.
    /// </summary>
    public static readonly Dictionary<Type, IAMFWriter>?[] AmfWriterTable = [null, null, null, CreateAmf3Writers()];

    private readonly Dictionary<object, int> _objectReferences;
    private readonly Dictionary<string, int> _stringReferences;
    private readonly Dictionary<ClassDefinition, int> _classDefinitionReferences;
    private readonly List<ClassDefinition> mWrittenTraits = new();
    private int mClassDefinitionCount;

    private readonly AMFOutputStream? mOutput;

    /// <summary>A writer onto any stream; onto an <see cref="AMFOutputStream"/> it writes the bytes directly.</summary>
    public AMFWriter(Stream stream) : base(stream, Encoding.UTF8, leaveOpen: true)
    {
        mOutput = stream as AMFOutputStream;
        _objectReferences = new Dictionary<object, int>(5, ReferenceEqualityComparer.Instance);
        _stringReferences = new Dictionary<string, int>(5, StringComparer.Ordinal);
        _classDefinitionReferences = new Dictionary<ClassDefinition, int>(ReferenceEqualityComparer.Instance);
    }

    /// <summary>Empties the three reference tables for the next message (they keep their capacity).</summary>
    public void Reset()
    {
        _objectReferences.Clear();
        _stringReferences.Clear();
        _classDefinitionReferences.Clear();
        mWrittenTraits.Clear();
        mClassDefinitionCount = 0;
    }

    /// <summary>Marker and value; the absent value is 0x01.</summary>
    public void WriteAMF3Data(object? data)
    {
        // the commonest types first, as the writer table would dispatch them, without its lookup
        switch (data)
        {
            case null:
                WriteByte((byte)AMF3TypeCode.Null);
                return;
            case int value:
                WriteAMF3Int(value);
                return;
            case string text:
                WriteByte((byte)AMF3TypeCode.String);
                WriteAMF3UTF(text);
                return;
            case double number:
                WriteByte((byte)AMF3TypeCode.Number);
                WriteDouble(number);
                return;
            case bool flag:
                WriteByte((byte)(flag ? AMF3TypeCode.BooleanTrue : AMF3TypeCode.BooleanFalse));
                return;
        }
        if (data.GetType() == typeof(ASObject))
        {
            WriteByte((byte)AMF3TypeCode.Object);
            WriteAMF3Object(data);
            return;
        }
        WriterFor(data.GetType()).WriteData(this, data);
    }

    public void WriteByte(byte value)
    {
        if (mOutput is { } output) output.WriteByte(value);
        else OutStream.WriteByte(value);
    }

    /// <summary>The 8 bytes of the value, most significant first.</summary>
    public void WriteDouble(double value)
    {
        Span<byte> bytes = stackalloc byte[8];
        BinaryPrimitives.WriteDoubleBigEndian(bytes, value);
        WriteBytes(bytes);
    }

    private void WriteBytes(ReadOnlySpan<byte> bytes)
    {
        if (mOutput is { } output) output.Write(bytes);
        else OutStream.Write(bytes);
    }

    /// <summary>Marker 0x04 and a 29-bit integer inside −2^28 … 2^28 − 1, otherwise marker 0x05 and a double.</summary>
    public void WriteAMF3Int(int value)
    {
        if (value >= -(1 << 28) && value <= (1 << 28) - 1)
        {
            WriteByte((byte)AMF3TypeCode.Integer);
            WriteAMF3IntegerData(value);
        }
        else
        {
            WriteByte((byte)AMF3TypeCode.Number);
            WriteDouble(value);
        }
    }

    /// <summary>A 29-bit integer in one to four bytes.</summary>
    public void WriteAMF3IntegerData(int value)
    {
        var m = value & 0x1FFFFFFF;
        if (m < 0x80)
        {
            WriteByte((byte)value);
        }
        else if (m < 0x4000)
        {
            WriteByte((byte)((value >> 7) | 0x80));
            WriteByte((byte)(value & 0x7F));
        }
        else if (m < 0x200000)
        {
            WriteByte((byte)((value >> 14) | 0x80));
            WriteByte((byte)((value >> 7) | 0x80));
            WriteByte((byte)(value & 0x7F));
        }
        else
        {
            WriteByte((byte)((value >> 22) | 0x80));
            WriteByte((byte)((value >> 15) | 0x80));
            WriteByte((byte)((value >> 8) | 0x80));
            WriteByte((byte)value);
        }
    }

    /// <summary>A string body: 0x01 for the empty string, a reference for a repeat, else length and UTF-8 bytes.</summary>
    public void WriteAMF3UTF(string value)
    {
        if (value.Length == 0)
        {
            WriteByte(1);
            return;
        }
        if (_stringReferences.TryGetValue(value, out var index))
        {
            WriteAMF3IntegerData(index << 1);
            return;
        }
        _stringReferences.Add(value, _stringReferences.Count);
        var count = Encoding.UTF8.GetByteCount(value);
        WriteAMF3IntegerData((count << 1) | 1);
        if (mOutput is { } output)
        {
            output.Reserve(count);
            output.End += Encoding.UTF8.GetBytes(value, output.Bytes.AsSpan(output.End));
            return;
        }
        if (count <= 256)
        {
            Span<byte> small = stackalloc byte[count];
            Encoding.UTF8.GetBytes(value, small);
            OutStream.Write(small);
            return;
        }
        var rented = ArrayPool<byte>.Shared.Rent(count);
        Encoding.UTF8.GetBytes(value, rented);
        OutStream.Write(rented, 0, count);
        ArrayPool<byte>.Shared.Return(rented);
    }

    /// <summary>A dense array body (no associative part), or a reference to a list written before.</summary>
    public void WriteAMF3Array(IList value)
    {
        if (TryWriteReference(value)) return;
        WriteAMF3IntegerData((value.Count << 1) | 1);
        WriteByte(1);
        for (var i = 0; i < value.Count; i++) WriteAMF3Data(value[i]);
    }

    /// <summary>
    /// An object body: reference, traits, sealed values, then dynamic pairs. A typed object refers to traits written
    /// earlier in the message only when they list exactly its keys in its order; any other shape gets inline traits.
    /// </summary>
    public void WriteAMF3Object(object value)
    {
        if (value is not IDictionary dictionary) throw new NotSupportedException($"AMF3 cannot encode {value.GetType()} as an object.");
        if (TryWriteReference(value)) return;
        var typed = value as ASObject is { IsTypedObject: true } t ? t : null;
        var definition = typed is null ? null : WrittenTraits(typed);
        if (definition is not null)
        {
            WriteAMF3IntegerData((_classDefinitionReferences[definition] << 2) | 1);
        }
        else
        {
            definition = typed is not null && GetClassDefinition(typed) is { } cached && HasMembers(cached, typed) ? cached : CreateClassDefinition(value);
            if (typed is not null)
            {
                _classDefinitionReferences[definition] = mClassDefinitionCount;
                mWrittenTraits.Add(definition);
            }
            mClassDefinitionCount++;
            WriteAMF3IntegerData((definition.MemberCount << 4) | (definition.IsDynamic ? 8 : 0) | (definition.IsExternalizable ? 4 : 0) | 3);
            WriteAMF3UTF(definition.ClassName);
            foreach (var member in definition.Members) WriteAMF3UTF(member.Name);
        }
        if (typed is not null)
        {
            // its traits list exactly its keys in its enumeration order: the values follow in that order, unlooked-up
            foreach (var (_, item) in typed) WriteAMF3Data(item);
        }
        else
        {
            foreach (var member in definition.Members) WriteAMF3Data(GetMember(dictionary, member));
        }
        if (!definition.IsDynamic) return;
        if (value is ASObject asObject)
        {
            foreach (var (key, item) in asObject) WriteDynamicMember(key, item);
        }
        else
        {
            foreach (DictionaryEntry entry in dictionary) WriteDynamicMember(Convert.ToString(entry.Key) ?? "", entry.Value);
        }
        WriteByte(1);
    }

    /// <summary>The cached traits of a typed object; none for anything else.</summary>
    public static ClassDefinition? GetClassDefinition(object value)
    {
        var name = value is ASObject asObject ? (asObject.IsTypedObject ? asObject.TypeName! : null) : value.GetType().FullName;
        return name is not null && classDefinitions.TryGetValue(name, out var definition) ? definition : null;
    }

    /// <summary>
    /// Traits from the object itself: a typed <see cref="ASObject"/> seals its current keys (and replaces the cached
    /// definition of its name); any other dictionary is anonymous and dynamic.
    /// </summary>
    public static ClassDefinition CreateClassDefinition(object value)
    {
        if (value is ASObject { IsTypedObject: true } typed)
        {
            var members = new ClassMember[typed.Count];
            var i = 0;
            foreach (var key in typed.Keys) members[i++] = new ClassMember(key);
            var definition = new ClassDefinition(typed.TypeName!, members, externalizable: false, dynamic: false);
            classDefinitions[typed.TypeName!] = definition;
            return definition;
        }
        if (value is IDictionary) return AnonymousDefinition;
        throw new NotSupportedException($"AMF3 has no class definition for {value.GetType()}.");
    }

    // The latest traits of this message with the object's type name and exactly its keys, if any.
    private ClassDefinition? WrittenTraits(ASObject typed)
    {
        for (var i = mWrittenTraits.Count - 1; i >= 0; i--)
        {
            var written = mWrittenTraits[i];
            if (string.Equals(written.ClassName, typed.TypeName, StringComparison.Ordinal) && HasMembers(written, typed)) return written;
        }
        return null;
    }

    // True when the traits list the object's keys, all of them, in its enumeration order.
    private static bool HasMembers(ClassDefinition definition, ASObject typed)
    {
        if (definition.MemberCount != typed.Count || !string.Equals(definition.ClassName, typed.TypeName, StringComparison.Ordinal)) return false;
        var members = definition.Members;
        var i = 0;
        foreach (var key in typed.Keys)
        {
            if (!string.Equals(members[i++].Name, key, StringComparison.Ordinal)) return false;
        }
        return true;
    }

    private static readonly ClassDefinition AnonymousDefinition = new("", ClassDefinition.EmptyClassMembers, externalizable: false, dynamic: true);

    private static object? GetMember(IDictionary dictionary, ClassMember member)
    {
        if (dictionary is ASObject asObject ? asObject.TryGetValue(member.Name, out var value) : TryGet(dictionary, member.Name, out value)) return value;
        throw new KeyNotFoundException($"Typed object lacks the member '{member.Name}' that its class definition lists.");
    }

    private static bool TryGet(IDictionary dictionary, string key, out object? value)
    {
        var found = dictionary.Contains(key);
        value = found ? dictionary[key] : null;
        return found;
    }

    private void WriteDynamicMember(string key, object? item)
    {
        // The empty name ends the dynamic part on the wire: writing it would corrupt the rest of the message.
        if (key.Length == 0) throw new NotSupportedException("AMF3 cannot encode an empty key in a dynamic object.");
        WriteAMF3UTF(key);
        WriteAMF3Data(item);
    }

    private bool TryWriteReference(object value)
    {
        if (_objectReferences.TryGetValue(value, out var index))
        {
            WriteAMF3IntegerData(index << 1);
            return true;
        }
        _objectReferences.Add(value, _objectReferences.Count);
        return false;
    }

    private static IAMFWriter WriterFor(Type type)
    {
        if (Volatile.Read(ref AmfWriterTable[3])!.TryGetValue(type, out var found)) return found;
        lock (AmfWriterTable)
        {
            var current = AmfWriterTable[3]!;
            if (current.TryGetValue(type, out found)) return found;
            // Dictionaries other than ASObject travel as anonymous objects; everything else must be a list.
            found = typeof(IDictionary).IsAssignableFrom(type) ? AMF3ObjectWriter.Instance : AMF3ArrayWriter.Instance;
            Volatile.Write(ref AmfWriterTable[3], new Dictionary<Type, IAMFWriter>(current) { [type] = found });
            return found;
        }
    }

    private static Dictionary<Type, IAMFWriter> CreateAmf3Writers()
    {
        var writers = new Dictionary<Type, IAMFWriter>();
        foreach (var type in new[] { typeof(sbyte), typeof(byte), typeof(short), typeof(ushort), typeof(int), typeof(uint) })
            writers[type] = AMF3IntWriter.Instance;
        foreach (var type in new[] { typeof(long), typeof(ulong), typeof(float), typeof(double), typeof(decimal) })
            writers[type] = AMF3DoubleWriter.Instance;
        writers[typeof(string)] = AMF3StringWriter.Instance;
        writers[typeof(bool)] = AMF3BooleanWriter.Instance;
        writers[typeof(char)] = AMF3CharWriter.Instance;
        writers[typeof(ASObject)] = AMF3ObjectWriter.Instance;
        return writers;
    }
}
