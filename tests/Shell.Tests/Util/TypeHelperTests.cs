/*
 * Pins the rules by which TypeHelper.ChangeType turns loosely typed values into a wanted type. Two
 * tables drive the first tests, one of values with their results and one of values with the
 * exceptions they raise; the later tests cover arrays, records, collections and the typed
 * overloads. The two tables belong together, because one rule can give a result on one side of a
 * limit and an error on the other.
 */
using Shell.Util;

namespace Shell.Tests.Util;

public class TypeHelperTests
{
    /// <summary>
    /// Keeping the low bits turns -200 into 256 - 200 = 56 as an sbyte, and -70000 into -70000 +
    /// 65536 = -4464 as a short. -1.5 becomes -1 and then 255 as a byte, but saturates to 0 as a
    /// uint. A date counts as days since the first day of year 1, so its third day is 2.0, and a
    /// span of twelve hours is 0.5.
    /// </summary>
    public static TheoryData<object?, Type, object?> Conversions => new()
    {
        // text is parsed without culture
        { "12", typeof(int), 12 },
        { " -7 ", typeof(long), -7L },
        { "1.5", typeof(double), 1.5 },
        { "2.25", typeof(float), 2.25f },
        { "TRUE", typeof(bool), true },
        { "false", typeof(bool), false },
        { "x", typeof(char), 'x' },
        { "xy", typeof(char), '\0' },
        // none gives zero, false, character 0 or the empty text
        { null, typeof(int), 0 },
        { null, typeof(bool), false },
        { null, typeof(char), '\0' },
        { null, typeof(string), "" },
        { null, typeof(int[]), null },
        // narrowing checks only the upper bound and keeps the low bits
        { -1L, typeof(byte), (byte)255 },
        { -200, typeof(sbyte), (sbyte)56 },
        { -1, typeof(uint), 4294967295u },
        { (sbyte)-1, typeof(uint), 4294967295u },
        { -70000, typeof(short), (short)-4464 },
        { 255, typeof(byte), (byte)255 },
        { 4294967295u, typeof(long), 4294967295L },
        // floating values truncate toward zero through an int, saturating
        { 3.9, typeof(int), 3 },
        { -3.9, typeof(int), -3 },
        { -1.5, typeof(byte), (byte)255 },
        { -1.5, typeof(uint), 0u },
        { double.NaN, typeof(int), 0 },
        { -1e12, typeof(int), int.MinValue },
        { 3.9f, typeof(long), 3L },
        { 1e10, typeof(long), 10000000000L },
        { 2.5, typeof(float), 2.5f },
        { -1e300, typeof(float), float.NegativeInfinity },
        // integers and decimals into floating targets keep their value
        { 5, typeof(double), 5.0 },
        { 5L, typeof(float), 5f },
        { 2.75m, typeof(double), 2.75 },
        { 2.75m, typeof(int), 2 },
        // booleans give 0 or 1, characters their code
        { true, typeof(int), 1 },
        { true, typeof(double), 1.0 },
        { false, typeof(byte), (byte)0 },
        { true, typeof(char), (char)1 },
        { 'A', typeof(int), 65 },
        { 'A', typeof(byte), (byte)65 },
        { 'A', typeof(double), 65.0 },
        { 'A', typeof(string), "A" },
        // the character-to-boolean table
        { '1', typeof(bool), true },
        { 'T', typeof(bool), true },
        { 'y', typeof(bool), true },
        { (char)1, typeof(bool), true },
        { '0', typeof(bool), false },
        { 'N', typeof(bool), false },
        { '\0', typeof(bool), false },
        // dates and spans
        { new DateTime(2, 1, 1), typeof(long), new DateTime(2, 1, 1).Ticks },
        { TimeSpan.FromSeconds(1), typeof(long), 10000000L },
        { new DateTime(1, 1, 3), typeof(double), 2.0 },
        { TimeSpan.FromHours(12), typeof(double), 0.5 },
        // text forms
        { 1.5, typeof(string), "1.5" },
        { 12, typeof(string), "12" },
        { true, typeof(string), "True" },
        { typeof(List<int>), typeof(string), typeof(List<int>).FullName },
        { "kept", typeof(string), "kept" },
        // a value already of the target type is kept
        { 7, typeof(int), 7 },
        // anything else goes through the standard conversion
        { 12, typeof(decimal), 12m },
        { "3", typeof(ushort), (ushort)3 },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void Change_type_follows_the_conversion_rules(object? value, Type target, object? expected)
    {
        var result = TypeHelper.ChangeType(value, target);
        Assert.Equal(expected, result);
        // Checks the boxed type as well, so that an int 5 cannot pass for a long 5. A null
        // expectation has no type to compare.
        if (expected is not null) Assert.IsType(expected.GetType(), result);
    }

    /// <summary>
    /// Decimals are checked at the lower bound too: -1m to byte overflows, though -1L gives 255.
    /// 'Ā' has code 256, one too many for a byte. Text is stricter than other kinds: the text 1.5
    /// is no int, though the number would be cut, and the text 1 is no bool, though the character 1
    /// is.
    /// </summary>
    public static TheoryData<object?, Type, Type> Failures => new()
    {
        { "abc", typeof(int), typeof(FormatException) },
        { "1", typeof(bool), typeof(FormatException) },
        { "1.5", typeof(int), typeof(FormatException) },
        { "300", typeof(byte), typeof(OverflowException) },
        { 300L, typeof(byte), typeof(OverflowException) },
        { 128, typeof(sbyte), typeof(OverflowException) },
        { 70000, typeof(short), typeof(OverflowException) },
        { 4294967295u, typeof(int), typeof(OverflowException) },
        { 3e9, typeof(int), typeof(OverflowException) },
        { 256.0, typeof(byte), typeof(OverflowException) },
        { 1e300, typeof(float), typeof(OverflowException) },
        { 'Ā', typeof(byte), typeof(OverflowException) },
        { -1m, typeof(byte), typeof(OverflowException) },
        { 1e20m, typeof(long), typeof(OverflowException) },
        { 'x', typeof(bool), typeof(InvalidCastException) },
        { 1, typeof(bool), typeof(InvalidCastException) },
        { new object(), typeof(double), typeof(InvalidCastException) },
        { new object(), typeof(int), typeof(InvalidCastException) },
        { new object(), typeof(char), typeof(InvalidCastException) },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Change_type_raises_format_overflow_and_cast_errors(object? value, Type target, Type error)
    {
        var e = Assert.ThrowsAny<Exception>(() => TypeHelper.ChangeType(value, target));
        // IsType wants the exact class, so a subclass of the expected error fails the test.
        Assert.IsType(error, e);
    }

    [Fact]
    public void Array_of_arrays_to_a_two_dimensional_array_names_both_types()
    {
        // A jagged array and a rectangular one do not convert into each other in either direction,
        // and a flat array does not become rectangular.
        var e = Assert.Throws<InvalidCastException>(() => TypeHelper.ChangeType(new[] { new[] { 1 } }, typeof(int[,])));
        Assert.Equal("Can not convert array of type 'System.Int32[][]' to array of 'System.Int32[,]'.", e.Message);
        Assert.Throws<InvalidCastException>(() => TypeHelper.ChangeType(new[] { new int[1, 1] }, typeof(int[][])));
        Assert.Throws<InvalidCastException>(() => TypeHelper.ChangeType(new object[] { 1 }, typeof(int[,])));
    }

    [Fact]
    public void Arrays_convert_element_by_element_keeping_shape_and_bounds()
    {
        // Elements follow the same rules as single values: the text 1 is parsed, 2.9 is cut to 2,
        // and the character with code 3 gives 3.
        Assert.Equal(new[] { 1, 2, 3 }, TypeHelper.ChangeType(new object[] { "1", 2.9, '\u0003' }, typeof(int[])));
        var jagged = (long[][])TypeHelper.ChangeType(new object[][] { new object[] { 1 }, new object[] { "2", 3 } }, typeof(long[][]))!;
        Assert.Equal(new[] { 2L, 3L }, jagged[1]);

        // Lengths 2 and 3 with lower bounds 1 and 5, so the valid indices are 1 to 2 and 5 to 7.
        var source = Array.CreateInstance(typeof(string), [2, 3], [1, 5]);
        var n = 0;
        for (var i = 1; i <= 2; i++)
            for (var j = 5; j <= 7; j++) source.SetValue((n++).ToString(), i, j);
        var converted = (Array)TypeHelper.ChangeType(source, typeof(int[,]))!;
        Assert.Equal(typeof(int), converted.GetType().GetElementType());
        Assert.Equal(1, converted.GetLowerBound(0));
        Assert.Equal(5, converted.GetLowerBound(1));
        // The first row holds 0, 1, 2 and the second 3, 4, 5, so the element at 2, 6 is 4.
        Assert.Equal(4, converted.GetValue(2, 6));
        Assert.Equal(5, converted.GetValue(2, 7));

        var same = new[] { 1 };
        // An array already of the target type comes back as the same instance, so a change to the
        // result also changes the source.
        Assert.Same(same, TypeHelper.ChangeType(same, typeof(int[])));
    }

    /// <summary>
    /// Target of the record test, with a field for each kind of conversion: plain values, an array,
    /// a list, a dictionary, a nested record and an object that stays as it is.
    /// </summary>
    public sealed class Reward
    {
        public int id;
        public string name = "";
        public double rate;
        public int[] counts = [];
        public List<string> tags = new();
        public Dictionary<string, int> limits = new();
        public Reward? next;
        public ASObject? raw;
    }

    [Fact]
    public void Server_objects_become_records_lists_and_dictionaries()
    {
        // Several values differ in type from their fields, such as 2 for a double and the text 6
        // for an int. The unknown key has no field and must not stop the rest from being filled.
        var value = new ASObject("Reward")
        {
            ["id"] = 5,
            ["name"] = "gold",
            ["rate"] = 2,
            ["counts"] = new object[] { 1, 2.0 },
            ["tags"] = new List<object> { "a", 1 },
            ["limits"] = new Dictionary<string, object?> { ["day"] = "3" },
            ["next"] = new ASObject { ["id"] = "6" },
            ["raw"] = new ASObject { ["k"] = 1 },
            ["unknown"] = 1,
        };
        var reward = (Reward)TypeHelper.ChangeType(value, typeof(Reward))!;
        Assert.Equal(5, reward.id);
        Assert.Equal("gold", reward.name);
        Assert.Equal(2.0, reward.rate);
        Assert.Equal(new[] { 1, 2 }, reward.counts);
        Assert.Equal(new[] { "a", "1" }, reward.tags);
        Assert.Equal(3, reward.limits["day"]);
        Assert.Equal(6, reward.next!.id);
        Assert.Equal(1, reward.raw!["k"]);
    }

    [Fact]
    public void Non_generic_collections_take_their_elements_unchanged()
    {
        // With no element type to convert to, the int 1 stays an int, whereas the string list of
        // Reward turned it into text.
        var list = (System.Collections.ArrayList)TypeHelper.ChangeType(new object[] { 1, "a" }, typeof(System.Collections.ArrayList))!;
        Assert.Equal(new object[] { 1, "a" }, list.ToArray());
        var table = (System.Collections.Hashtable)TypeHelper.ChangeType(new Dictionary<string, object?> { ["k"] = 2 }, typeof(System.Collections.Hashtable))!;
        Assert.Equal(2, table["k"]);
    }

    [Theory]
    [InlineData(null, true, true)]
    [InlineData('c', true, true)]
    [InlineData(true, true, true)]
    [InlineData("c", true, true)]
    [InlineData("cd", false, false)]
    [InlineData(5, false, false)]
    public void Char_checks(object? value, bool canConvert, bool canTo)
    {
        // Both checks give the same answer in each row. The two-letter text is refused here, yet
        // ChangeType answers such a text with character 0 instead of an error.
        Assert.Equal(canConvert, TypeHelper.CanConvertToChar(value));
        Assert.Equal(canTo, TypeHelper.CanToChar(value));
    }

    [Fact]
    public void Typed_overloads_follow_the_same_rules()
    {
        Assert.Equal((byte)255, TypeHelper.ToByte(-1));
        Assert.Equal(0, TypeHelper.ToInt32((int?)null));
        Assert.Equal("", TypeHelper.ToString((double?)null));
        Assert.Equal(7, TypeHelper.ToInt32((long?)7));
        Assert.Throws<OverflowException>(() => TypeHelper.ToSByte(200.0));
        Assert.Equal((sbyte)56, TypeHelper.ToSByte(-200.0));
        // The typed overload turns the number 2 into true, whereas ChangeType refuses to turn the
        // int 1 into a bool.
        Assert.True(TypeHelper.ToBoolean(2));
        Assert.False(TypeHelper.ToBoolean(0.0));
        Assert.Equal(4294967295u, TypeHelper.ToUInt32(-1L));
        // This double is 2^63, one above long.MaxValue and the nearest double to it. It saturates
        // to the limit instead of raising an overflow.
        Assert.Equal(long.MaxValue, TypeHelper.ToInt64(9.2233720368547758E18));
        Assert.Equal("System.Int32", TypeHelper.ToString(typeof(int)));
    }
}
