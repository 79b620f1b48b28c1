/*
 * Numbers the chat channels 0 to 8 as compile-time constants, so assemblies using them need
 * rebuilding when a value changes.
 */
namespace Shell.Core;

/// <summary>Chat channels.</summary>
public static class ChatChannelType
{
    public const int WORLD = 0;
    public const int BROADCAST = 1;
    public const int FAMILY = 2;
    public const int PRIVATE = 3;
    public const int ROOM = 4;
    public const int NOTICE = 5;
    public const int ALERT = 6;
    public const int F_ALERT = 7;
    public const int Popup = 8;
}
