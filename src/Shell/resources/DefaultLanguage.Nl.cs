namespace Shell.Resources;

public static partial class DefaultLanguage
{
    /// <summary>Dutch.</summary>
    public static readonly IReadOnlyList<string> nl =
    [
        "Je gebruikt momenteel WiFi, je kunt zonder zorgen bijwerken!", // 1
        "Je gebruikt momenteel een mobiel netwerk. Wil je doorgaan met bijwerken?", // 2
        "Er is geen internetverbinding. Maak eerst verbinding met internet voordat je verdergaat!", // 3
        "Het spel wordt geïnitialiseerd (verbruikt geen mobiele data). De eerste initialisatie duurt even, een ogenblik geduld…", // 4
        "Initialisatie voltooid...", // 5
        "Spel wordt bijgewerkt", // 6
        "Bestanden controleren", // 7
        "Het spel wordt geïnitialiseerd (verbruikt geen mobiele data)... De eerste initialisatie duurt even, een ogenblik geduld…", // 8
        "Configuratie initialiseren 0/2...", // 9
        "Configuratie initialiseren 1/2...", // 10
        "Het spel wordt geïnitialiseerd (verbruikt geen mobiele data)...\nDe eerste initialisatie duurt even, een ogenblik geduld…", // 11
        "Bestanden worden gecontroleerd...", // 12
        "Er zijn bestanden om bij te werken, geschatte grootte: [FB893D]", // 13
        "Tik op [OK] om door te gaan met bijwerken", // 14
        "Maar je gebruikt momenteel een mobiel netwerk. Wil je doorgaan met bijwerken?", // 15
        "Geen internetverbinding gevonden. Maak verbinding met internet en start het spel opnieuw.", // 16
        "Bijwerken voltooid ", // 17
        "Bijwerken mislukt, probeer het opnieuw", // 18
        "OK", // 19
        "Uitpakken van de gamebestanden mislukt. Start het spel opnieuw en probeer het nog eens.", // 20
        "Melding", // 21
        "Annuleren", // 22
        "Configuratie initialiseren 2/2...", // 23
        "Initialisatie voltooid, een ogenblik geduld", // 24
        "Huidige taal: ", // 25
        "Taalinstellingen", // 26
    ];
}
