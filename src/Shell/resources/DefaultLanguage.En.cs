namespace Shell.Resources;

public static partial class DefaultLanguage
{
    /// <summary>English; also the texts for codes without their own.</summary>
    public static readonly IReadOnlyList<string> en =
    [
        "Currently using: WiFi, please rest assured to update!", // 1
        "Currently using mobile network, do you want to continue updating?", // 2
        "Currently not connected to the Internet, please connect to the Internet before proceeding!", // 3
        "The game is initializing (does not consume mobile data). The initial initialization will take a long time, please wait...", // 4
        "loading finished...", // 5
        "Game update", // 6
        "Validating Files", // 7
        "The game is initializing (not consuming mobile data)... Initialization will take a long time, please wait...", // 8
        "Initializing configuration 0/2...", // 9
        "Initializing configuration 1/2...", // 10
        "The game is initializing (not consuming mobile data)...\nIt will take a long time to initialize for the first time, please wait...", // 11
        "Verifying file...", // 12
        "File update detected: approximate size [FB893D]", // 13
        "Click [OK] to continue updating", // 14
        "But you are currently using a mobile network, do you want to continue updating?", // 15
        "It is detected that there is no Internet connection, please re-enter the game after connecting to the Internet", // 16
        "update completed ", // 17
        "Update failed, please try again", // 18
        "OK", // 19
        "Resource decompression failed, please restart the game and try again.", // 20
        "Notice", // 21
        "Cancel", // 22
        "Initializing configuration 2/2...", // 23
        "Init Completed", // 24
        "Current language: ", // 25
        "Language Setting", // 26
    ];
}
