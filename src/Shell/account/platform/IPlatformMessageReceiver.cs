namespace Shell.Account;

/// <summary>An adapter component that takes the Android side's answer messages by method name. Main thread.</summary>
public interface IPlatformMessageReceiver
{
    void OnMessage(string method, string text);
}
