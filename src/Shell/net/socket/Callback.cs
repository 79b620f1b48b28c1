namespace Network;

/// <summary>A socket adapter notification; failures pass a boxed int32 error code.</summary>
public delegate void Callback(object? arg);
