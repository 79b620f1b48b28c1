namespace Shell.Net;

/// <summary>Native reply handler: the reply's object (none when it is not an object) and the request's arguments (none for pushes).</summary>
public delegate void SocketCallback(ASObject? response, ASObject? request);
