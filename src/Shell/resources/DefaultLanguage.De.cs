namespace Shell.Resources;

public static partial class DefaultLanguage
{
    /// <summary>German.</summary>
    public static readonly IReadOnlyList<string> de =
    [
        "Sie nutzen gerade WLAN, Sie können bedenkenlos aktualisieren!", // 1
        "Sie nutzen gerade ein Mobilfunknetz. Möchten Sie die Aktualisierung fortsetzen?", // 2
        "Derzeit besteht keine Internetverbindung. Bitte verbinden Sie sich zuerst mit dem Internet!", // 3
        "Das Spiel wird initialisiert (verbraucht keine mobilen Daten). Die erste Initialisierung dauert etwas länger, bitte warten…", // 4
        "Initialisierung abgeschlossen...", // 5
        "Spiel wird aktualisiert", // 6
        "Dateien werden überprüft", // 7
        "Das Spiel wird initialisiert (verbraucht keine mobilen Daten)... Die erste Initialisierung dauert etwas länger, bitte warten…", // 8
        "Konfiguration wird initialisiert 0/2...", // 9
        "Konfiguration wird initialisiert 1/2...", // 10
        "Das Spiel wird initialisiert (verbraucht keine mobilen Daten)...\nDie erste Initialisierung dauert etwas länger, bitte warten…", // 11
        "Dateien werden überprüft...", // 12
        "Es wurden Dateien zum Aktualisieren gefunden, Größe ca. [FB893D]", // 13
        "Tippen Sie auf [OK], um die Aktualisierung fortzusetzen", // 14
        "Sie nutzen jedoch gerade ein Mobilfunknetz. Möchten Sie die Aktualisierung fortsetzen?", // 15
        "Keine Internetverbindung erkannt. Bitte verbinden Sie sich mit dem Internet und starten Sie das Spiel erneut.", // 16
        "Aktualisierung abgeschlossen ", // 17
        "Aktualisierung fehlgeschlagen, bitte versuchen Sie es erneut", // 18
        "OK", // 19
        "Entpacken der Ressourcen fehlgeschlagen. Bitte starten Sie das Spiel neu und versuchen Sie es noch einmal.", // 20
        "Hinweis", // 21
        "Abbrechen", // 22
        "Konfiguration wird initialisiert 2/2...", // 23
        "Initialisierung abgeschlossen, bitte warten", // 24
        "Aktuelle Sprache: ", // 25
        "Spracheinstellungen", // 26
    ];
}
