namespace Shell.Resources;

/// <summary>How a record field is read from a "data" element.</summary>
internal enum XmlFieldKind
{
    /// <summary>One attribute by the field name, converted to the field type; unset when absent or empty.</summary>
    Scalar,
    /// <summary>One attribute by the field name, taken as it is; the empty text when absent.</summary>
    Text,
    /// <summary>Attributes name1 … nameN of the preset array, each parsed as a decimal integer.</summary>
    IntArray,
    /// <summary>Attributes name1 … nameN of the preset array, taken as they are; none when absent.</summary>
    TextArray,
    /// <summary>Arrays of any other element type: not read.</summary>
    OtherArray,
}
