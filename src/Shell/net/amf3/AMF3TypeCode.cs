/*
 * Marker bytes that precede a value on the wire; AMFReader picks the decoding by them.
 */
namespace Network.AMF3;

/// <summary>The AMF3 marker bytes.</summary>
public enum AMF3TypeCode : byte
{
    Undefined = 0,
    Null = 1,
    BooleanFalse = 2,
    BooleanTrue = 3,
    Integer = 4,
    Number = 5,
    String = 6,
    Xml2 = 7,
    DateTime = 8,
    Array = 9,
    Object = 10,
    /// <summary>
    /// From here on, markers lie past AMFReader's table (0 to 10), so decoding throws.
    /// </summary>
    Xml = 11,
    ByteArray = 12,
}
