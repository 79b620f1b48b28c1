using System.Net;
using System.Net.Sockets;
using System.Text;
using Shell.Util;

namespace Network;

public sealed partial class UdpConnect
{
    private const string ReceiveErrorText = "出错啦！！！";

    // Receive thread. A bad datagram or a failed receive is logged and the loop goes on; it ends once the socket it
    // was started with is stopped or replaced.
    private void ReceiveLoop(Socket current)
    {
        while (IsCurrent(current))
        {
            try
            {
                if (ReceiveOne(current) is { } record) mListener.OnReceive(record);
            }
            catch (Exception e)
            {
                if (!IsCurrent(current)) return;
                Logger.Log(ReceiveErrorText);
                Logger.Log("UDP: " + e.Message);
            }
        }
    }

    private bool IsCurrent(Socket current) => ReferenceEquals(current, socket) && mStatus == UDPStatus.Connected;

    // One datagram from the server, or none when it came from somewhere else. Throws for a datagram that is too
    // short, too long or not led by four decimal digits.
    private UdpProtocol? ReceiveOne(Socket current)
    {
        Array.Clear(recvData);
        var buffer = mRecvBuffer!;
        buffer.Clear();
        EndPoint sender = new IPEndPoint(IPAddress.Any, 0);
        recvLen = current.ReceiveFrom(recvData, ref sender);
        if (!sender.Equals(ipEnd))
        {
            Logger.Log("UDP 丢弃非服务器地址的数据: " + sender + " (" + recvLen + " bytes)");
            return null;
        }
        if (recvLen > MaxDatagramSize) throw new InvalidDataException($"datagram longer than {MaxDatagramSize} bytes dropped");
        if (recvLen < CommandLength) throw new InvalidDataException($"datagram of {recvLen} bytes has no {CommandLength}-digit command");
        buffer.Write(recvData, recvLen);
        buffer.Position = 0;
        var digits = Array.Empty<byte>();
        buffer.Read(ref digits, CommandLength);
        var body = Array.Empty<byte>();
        buffer.Read(ref body, recvLen - CommandLength);
        return new UdpProtocol { Cmd = Command(digits), ResponseBytes = new ByteBuffer(body) };
    }

    private static int Command(byte[] digits)
    {
        var cmd = 0;
        foreach (var digit in digits)
        {
            if (digit is < (byte)'0' or > (byte)'9')
                throw new InvalidDataException("command \"" + Encoding.ASCII.GetString(digits).Replace("\0", "\\0") + "\" is not four decimal digits");
            cmd = cmd * 10 + (digit - '0');
        }
        return cmd;
    }
}
