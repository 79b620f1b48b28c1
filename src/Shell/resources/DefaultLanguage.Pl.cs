namespace Shell.Resources;

public static partial class DefaultLanguage
{
    /// <summary>Polish.</summary>
    public static readonly IReadOnlyList<string> pl =
    [
        "Korzystasz obecnie z sieci WiFi, możesz spokojnie aktualizować!", // 1
        "Korzystasz obecnie z sieci komórkowej. Czy chcesz kontynuować aktualizację?", // 2
        "Brak połączenia z Internetem. Połącz się z Internetem, zanim przejdziesz dalej!", // 3
        "Trwa inicjalizacja gry (bez zużycia danych komórkowych). Pierwsza inicjalizacja potrwa dłużej, proszę czekać…", // 4
        "Inicjalizacja zakończona...", // 5
        "Aktualizacja gry", // 6
        "Weryfikacja plików", // 7
        "Trwa inicjalizacja gry (bez zużycia danych komórkowych)... Pierwsza inicjalizacja potrwa dłużej, proszę czekać…", // 8
        "Inicjalizacja konfiguracji 0/2...", // 9
        "Inicjalizacja konfiguracji 1/2...", // 10
        "Trwa inicjalizacja gry (bez zużycia danych komórkowych)...\nPierwsza inicjalizacja potrwa dłużej, proszę czekać…", // 11
        "Trwa weryfikacja plików...", // 12
        "Wykryto pliki do aktualizacji, przybliżony rozmiar: [FB893D]", // 13
        "Naciśnij [OK], aby kontynuować aktualizację", // 14
        "Korzystasz jednak z sieci komórkowej. Czy chcesz kontynuować aktualizację?", // 15
        "Nie wykryto połączenia z Internetem. Połącz się z Internetem i ponownie wejdź do gry.", // 16
        "Aktualizacja zakończona ", // 17
        "Aktualizacja nie powiodła się, spróbuj ponownie", // 18
        "OK", // 19
        "Nie udało się rozpakować zasobów. Uruchom grę ponownie i spróbuj jeszcze raz.", // 20
        "Komunikat", // 21
        "Anuluj", // 22
        "Inicjalizacja konfiguracji 2/2...", // 23
        "Inicjalizacja zakończona, proszę czekać", // 24
        "Bieżący język: ", // 25
        "Ustawienia języka", // 26
    ];
}
