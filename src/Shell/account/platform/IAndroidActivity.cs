namespace Shell.Account;

/// <summary>The Android-side player activity: named methods taking text arguments. Answers come back as messages to the adapter's scene object.</summary>
public interface IAndroidActivity
{
    void Call(string method, params string[] args);
}
