using System.Text;

namespace StandIns.Resources;

/// <summary>Reads request heads (up to the blank line) from a connection, keeping bytes that arrive early for the next one.</summary>
internal sealed class HeaderReader(Stream stream)
{
    private readonly byte[] mBuffer = new byte[4096];
    private readonly List<byte> mPending = new();

    /// <summary>The next head without its final blank line; none when the peer closed; an oversized head is an error.</summary>
    public async Task<string?> ReadHeadAsync(int maxBytes, CancellationToken stop)
    {
        while (true)
        {
            var end = IndexOfBlankLine();
            if (end >= 0)
            {
                var head = Encoding.ASCII.GetString(mPending.GetRange(0, end).ToArray());
                mPending.RemoveRange(0, end + 4);
                return head;
            }
            if (mPending.Count > maxBytes) throw new IOException("request head too large");
            var read = await stream.ReadAsync(mBuffer, stop).ConfigureAwait(false);
            if (read == 0) return null;
            mPending.AddRange(mBuffer.AsSpan(0, read));
        }
    }

    private int IndexOfBlankLine()
    {
        for (var i = 0; i + 3 < mPending.Count; i++)
        {
            if (mPending[i] == '\r' && mPending[i + 1] == '\n' && mPending[i + 2] == '\r' && mPending[i + 3] == '\n') return i;
        }
        return -1;
    }
}
