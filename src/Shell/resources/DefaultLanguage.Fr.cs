namespace Shell.Resources;

public static partial class DefaultLanguage
{
    /// <summary>French.</summary>
    public static readonly IReadOnlyList<string> fr =
    [
        "Vous utilisez actuellement le WiFi, vous pouvez mettre à jour en toute tranquillité !", // 1
        "Vous utilisez actuellement un réseau mobile. Voulez-vous continuer la mise à jour ?", // 2
        "Aucune connexion Internet. Veuillez vous connecter à Internet avant de continuer !", // 3
        "Le jeu s'initialise (sans consommer de données mobiles). La première initialisation peut prendre du temps, veuillez patienter…", // 4
        "Initialisation terminée...", // 5
        "Mise à jour du jeu", // 6
        "Vérification des fichiers", // 7
        "Le jeu s'initialise (sans consommer de données mobiles)... La première initialisation peut prendre du temps, veuillez patienter…", // 8
        "Initialisation de la configuration 0/2...", // 9
        "Initialisation de la configuration 1/2...", // 10
        "Le jeu s'initialise (sans consommer de données mobiles)...\nLa première initialisation peut prendre du temps, veuillez patienter…", // 11
        "Vérification des fichiers en cours...", // 12
        "Des fichiers doivent être mis à jour, taille approximative : [FB893D]", // 13
        "Appuyez sur [OK] pour continuer la mise à jour", // 14
        "Mais vous utilisez actuellement un réseau mobile. Voulez-vous continuer la mise à jour ?", // 15
        "Aucune connexion Internet détectée. Veuillez vous connecter à Internet, puis relancer le jeu.", // 16
        "Mise à jour terminée ", // 17
        "Échec de la mise à jour, veuillez réessayer", // 18
        "OK", // 19
        "Échec de la décompression des ressources. Veuillez redémarrer le jeu et réessayer.", // 20
        "Information", // 21
        "Annuler", // 22
        "Initialisation de la configuration 2/2...", // 23
        "Initialisation terminée, veuillez patienter", // 24
        "Langue actuelle : ", // 25
        "Paramètres de langue", // 26
    ];
}
