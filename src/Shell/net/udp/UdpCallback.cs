namespace Shell.Net;

/// <summary>Native handler of a UDP command: the datagram's decoded object (none for the datagrams received today).</summary>
public delegate void UdpCallback(ASObject? response);
