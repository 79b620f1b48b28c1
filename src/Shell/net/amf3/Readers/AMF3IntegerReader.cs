namespace Network.AMF3.Readers;

/// <summary>Marker integer: a sign-extended 29-bit integer.</summary>
public sealed class AMF3IntegerReader : IAMFReader
{
    public static readonly AMF3IntegerReader Instance = new();

    private const int SmallestShared = -128;
    private const int LargestShared = 1023;

    // Replies are full of small counts, ids and flags: one shared box per small value instead of one per occurrence.
    private static readonly object[] mSharedBoxes =
        Enumerable.Range(SmallestShared, LargestShared - SmallestShared + 1).Select(v => (object)v).ToArray();

    public object? ReadData(AMFReader reader)
    {
        var value = reader.ReadAMF3IntegerData();
        return value is >= SmallestShared and <= LargestShared ? mSharedBoxes[value - SmallestShared] : value;
    }
}
