/*
 * Packs and unpacks binary data for Lua scripts, driven by a format string that StructFormat
 * yields one item at a time. CreateCore puts three native callbacks into a Lua table, which
 * NativeModules.Install hands to its setup script. Pack reads its values from a table at stack
 * index 2 and Unpack gathers its results in a table at index 1, so neither needs a stack slot per
 * value. Integers and floats alike travel as raw bits in a ulong through WriteBits and ReadBits.
 * Each callback catches its exceptions and turns them into ScriptCallbacks.Fail, because a managed
 * exception must not unwind into native Lua frames.
 */
using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static ScriptBinding.Native.LuaApi;

namespace ScriptBinding.Modules;

/// <summary>The C# core of the "struct" module: pack(fmt, args), unpack(fmt, s, pos) and size(fmt). See <see cref="StructFormat"/>.</summary>
internal static unsafe class StructModule
{
    /// <summary>
    /// The caller owns the returned table reference and disposes it, as NativeModules.Install does.
    /// </summary>
    internal static LuaTable CreateCore(LuaState state)
    {
        var core = state.NewTable();
        // The target is a static UnmanagedCallersOnly method, so there is no delegate to keep
        // alive. The wrapper can be disposed at once because the table entry keeps the function
        // reachable.
        using (var f = state.WrapCallback((nint)(delegate* unmanaged[Cdecl]<nint, int>)&Pack)) core["pack"] = f;
        using (var f = state.WrapCallback((nint)(delegate* unmanaged[Cdecl]<nint, int>)&Unpack)) core["unpack"] = f;
        using (var f = state.WrapCallback((nint)(delegate* unmanaged[Cdecl]<nint, int>)&Size)) core["size"] = f;
        return core;
    }

    /// <summary>(fmt, {n = count, values...}) -> packed string.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Pack(nint L)
    {
        try
        {
            var format = new StructFormat(LuaStack.CheckString(L, 1) ?? throw LuaStack.BadArgument(L, 1, "string"));
            var output = new List<byte>();
            Span<byte> scratch = stackalloc byte[8];
            var arg = 0;
            while (format.Next(out var kind, out var size))
            {
                // Alignment counts from the start of the output. With "!4bi4" the byte ends at
                // offset 1, so three zeros follow and the integer starts at offset 4.
                for (var p = format.Padding(kind, size, output.Count); p > 0; p--) output.Add(0);
                // A pad byte uses up no value, so it must leave the loop before arg advances.
                if (kind == 'x') { output.Add(0); continue; }
                // A missing value arrives as nil and is then refused by the type check in Number
                // or Text.
                lua_rawgeti(L, 2, ++arg);
                // The finally block pops the fetched value on success and on failure, keeping the
                // stack level between items.
                try
                {
                    switch (kind)
                    {
                        case 'f':
                            WriteBits(output, scratch, BitConverter.SingleToUInt32Bits((float)Number(L, arg)), 4, format.LittleEndian);
                            break;
                        case 'd':
                            WriteBits(output, scratch, BitConverter.DoubleToUInt64Bits(Number(L, arg)), 8, format.LittleEndian);
                            break;
                        case 's' or 'z':
                            output.AddRange(Text(L, arg));
                            output.Add(0);
                            break;
                        case 'c':
                            {
                                var bytes = Text(L, arg);
                                // "c0" writes the whole string with no length or terminator, so
                                // the reader needs the length from an earlier item. "c4" cuts
                                // "abcdef" to "abcd" and refuses "abc" instead of padding it.
                                var n = size == 0 ? bytes.Length : size;
                                if (bytes.Length < n) throw new ArgumentException($"bad argument #{arg + 1} to 'pack' (string too short)");
                                output.AddRange(bytes.AsSpan(0, n));
                                break;
                            }
                        default:
                            {
                                var v = Number(L, arg);
                                // Negative numbers go through long to get their two's complement
                                // bits; others convert directly, so the range from 2^63 up fits
                                // too. Fractions are dropped, and WriteBits keeps the low bytes
                                // only: 300 packed as "B" becomes 44.
                                var bits = v < 0 ? unchecked((ulong)(long)v) : (ulong)v;
                                WriteBits(output, scratch, bits, size, format.LittleEndian);
                                break;
                            }
                    }
                }
                finally { lua_settop(L, -2); }
            }
            var result = output.ToArray();
            // Drops the arguments so that the packed string is the single value left to return.
            lua_settop(L, 0);
            LuaStack.Push(L, result);
            return 1;
        }
        catch (Exception e) { return ScriptCallbacks.Fail(L, "struct.pack: " + e.Message); }
    }

    /// <summary>(fmt, s, pos) -> {n = count, values..., next position}.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Unpack(nint L)
    {
        try
        {
            var format = new StructFormat(LuaStack.CheckString(L, 1) ?? throw LuaStack.BadArgument(L, 1, "string"));
            var data = LuaStack.CheckBytes(L, 2) ?? throw LuaStack.BadArgument(L, 2, "string");
            // Scripts count positions from 1, the array from 0.
            var pos = (int)LuaStack.CheckNumber(L, 3) - 1;
            // A position just past the last byte is accepted, which lets an empty format succeed
            // there.
            if (pos < 0 || pos > data.Length) throw new ArgumentException("offset out of range");
            // Format and data are managed objects by now, so the arguments can go. The table
            // created next then sits at index 1, where the stores below expect it.
            lua_settop(L, 0);
            lua_createtable(L, 8, 1);
            var count = 0;
            // The last number read, which gives "c0" its length; strings leave it unchanged.
            double previous = 0;
            while (format.Next(out var kind, out var size))
            {
                // Alignment counts from the start of the data, not from the starting position.
                pos += format.Padding(kind, size, pos);
                switch (kind)
                {
                    // The continue skips the store below, so a pad byte yields no value.
                    case 'x': Need(data, pos, 1); pos++; continue;
                    case 's' or 'z':
                        {
                            var end = Array.IndexOf(data, (byte)0, pos);
                            if (end < 0) throw new ArgumentException("unfinished string in data");
                            LuaStack.Push(L, data.AsSpan(pos, end - pos));
                            pos = end + 1;
                            break;
                        }
                    case 'c':
                        {
                            // With "Bc0" the bytes 03 61 62 63 give 3 and then "abc"; the length
                            // stays among the results.
                            var n = size == 0 ? (int)previous : size;
                            Need(data, pos, n);
                            LuaStack.Push(L, data.AsSpan(pos, n));
                            pos += n;
                            break;
                        }
                    case 'f':
                        Need(data, pos, 4);
                        previous = BitConverter.UInt32BitsToSingle((uint)ReadBits(data, pos, 4, format.LittleEndian));
                        lua_pushnumber(L, previous);
                        pos += 4;
                        break;
                    case 'd':
                        Need(data, pos, 8);
                        previous = BitConverter.UInt64BitsToDouble(ReadBits(data, pos, 8, format.LittleEndian));
                        lua_pushnumber(L, previous);
                        pos += 8;
                        break;
                    default:
                        {
                            Need(data, pos, size);
                            var bits = ReadBits(data, pos, size, format.LittleEndian);
                            var signed = kind is 'b' or 'h' or 'i' or 'l';
                            // Fills the upper bits of a negative value: "h" on FE FF reads 0xFFFE,
                            // bit 15 is set, and the result is -2. Eight-byte values are left out
                            // because C# treats a shift by 64 as a shift by 0, which would set all
                            // bits.
                            if (signed && size < 8 && (bits >> (size * 8 - 1) & 1) != 0) bits |= ulong.MaxValue << (size * 8);
                            // Each branch converts to double by itself; whole numbers beyond 2^53
                            // may be rounded.
                            previous = signed ? (long)bits : bits;
                            lua_pushnumber(L, previous);
                            pos += size;
                            break;
                        }
                }
                // Pops the one value that each case above has pushed.
                lua_rawseti(L, 1, ++count);
            }
            // The next position, counted from 1, is stored as the last value and included in n.
            // "i4" read from position 1 gives the integer, then 5, with n = 2.
            lua_pushnumber(L, pos + 1);
            lua_rawseti(L, 1, ++count);
            LuaStack.Push(L, LuaName.Of("n"));
            lua_pushnumber(L, count);
            lua_rawset(L, 1);
            return 1;
        }
        catch (Exception e) { return ScriptCallbacks.Fail(L, "struct.unpack: " + e.Message); }
    }

    /// <summary>
    /// Adds up the bytes Pack would write, padding included: "!8bd" is 1 + 7 + 8 = 16. Nothing is
    /// added after the last item, so "!8db" is 9.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Size(nint L)
    {
        try
        {
            var format = new StructFormat(LuaStack.CheckString(L, 1) ?? throw LuaStack.BadArgument(L, 1, "string"));
            var total = 0;
            while (format.Next(out var kind, out var size))
            {
                if (kind is 's' or 'z' || kind == 'c' && size == 0) throw new ArgumentException("options 's', 'z' and 'c0' have no fixed size");
                total += format.Padding(kind, size, total) + size;
            }
            lua_settop(L, 0);
            lua_pushnumber(L, total);
            return 1;
        }
        catch (Exception e) { return ScriptCallbacks.Fail(L, "struct.size: " + e.Message); }
    }

    /// <summary>
    /// Reads the value on top of the stack without popping it. The type check is strict, so numeric
    /// strings are refused. The message adds 1 to arg because the format is the script's first
    /// argument.
    /// </summary>
    private static double Number(nint L, int arg)
    {
        if (lua_type(L, -1) != LUA_TNUMBER) throw new ArgumentException($"bad argument #{arg + 1} (number expected, got {LuaStack.TypeName(L, -1)})");
        return lua_tonumber(L, -1);
    }

    /// <summary>
    /// Like Number, but also takes numbers, which become their text form.
    /// </summary>
    private static byte[] Text(nint L, int arg)
    {
        if (lua_type(L, -1) is not (LUA_TSTRING or LUA_TNUMBER)) throw new ArgumentException($"bad argument #{arg + 1} (string expected, got {LuaStack.TypeName(L, -1)})");
        return LuaStack.ToBytes(L, -1);
    }

    /// <summary>
    /// Scratch must hold 8 bytes and is overwritten in full on each call, so it can be reused. For
    /// 0x1234 in two bytes, little endian gives 34 12 and big endian 12 34.
    /// </summary>
    private static void WriteBits(List<byte> output, Span<byte> scratch, ulong bits, int size, bool little)
    {
        BinaryPrimitives.WriteUInt64LittleEndian(scratch, bits);
        if (little) for (var i = 0; i < size; i++) output.Add(scratch[i]);
        else for (var i = size - 1; i >= 0; i--) output.Add(scratch[i]);
    }

    /// <summary>
    /// Goes from the most significant byte down, so little endian starts at the far end. The result
    /// has zeros in its upper bits; Unpack adds the sign. Need must have passed for the same range.
    /// </summary>
    private static ulong ReadBits(byte[] data, int pos, int size, bool little)
    {
        ulong v = 0;
        for (var i = 0; i < size; i++)
        {
            var b = little ? data[pos + size - 1 - i] : data[pos + i];
            v = v << 8 | b;
        }
        return v;
    }

    /// <summary>
    /// Runs after padding is added, since that alone can move pos past the end.
    /// </summary>
    private static void Need(byte[] data, int pos, int n)
    {
        if (pos + n > data.Length) throw new ArgumentException("data string too short");
    }
}
