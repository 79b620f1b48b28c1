namespace Shell.Core;

/// <summary>A state holder that keeps named observers and notifies them with a payload. Main thread only.</summary>
public interface IModel
{
    void AddObserver(string name, NotificationObserver observer);
    void RemoveObserver(string name, NotificationObserver observer);
    void RemoveObserver(string name);
    void RemoveAllObserver();
    void AddOnceObserver(string name, NotificationObserver observer);
    void RemoveOnceObserver(string name);
    bool HasObserver(string name);
    bool HasOnceObserver(string name);
    void NotifyAnObserver(string name, object? data);
    void Destroy();
}
