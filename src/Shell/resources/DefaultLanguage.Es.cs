namespace Shell.Resources;

public static partial class DefaultLanguage
{
    /// <summary>Spanish.</summary>
    public static readonly IReadOnlyList<string> es =
    [
        "Estás conectado a una red WiFi, ¡puedes actualizar con total tranquilidad!", // 1
        "Estás usando la red móvil. ¿Quieres continuar con la actualización?", // 2
        "No hay conexión a Internet. ¡Conéctate a Internet antes de continuar!", // 3
        "El juego se está inicializando (no consume datos móviles). La primera inicialización puede tardar bastante, espera por favor…", // 4
        "Inicialización completada...", // 5
        "Actualizando el juego", // 6
        "Verificando archivos", // 7
        "El juego se está inicializando (no consume datos móviles)... La primera inicialización puede tardar bastante, espera por favor…", // 8
        "Inicializando la configuración 0/2...", // 9
        "Inicializando la configuración 1/2...", // 10
        "El juego se está inicializando (no consume datos móviles)...\nLa primera inicialización puede tardar bastante, espera por favor…", // 11
        "Verificando los archivos...", // 12
        "Se han detectado archivos para actualizar, tamaño aproximado: [FB893D]", // 13
        "Pulsa [Aceptar] para continuar con la actualización", // 14
        "Pero estás usando la red móvil. ¿Quieres continuar con la actualización?", // 15
        "No se ha detectado conexión a Internet. Conéctate a Internet y vuelve a entrar en el juego.", // 16
        "Actualización completada ", // 17
        "Error al actualizar, inténtalo de nuevo", // 18
        "Aceptar", // 19
        "Error al descomprimir los recursos. Reinicia el juego e inténtalo de nuevo.", // 20
        "Aviso", // 21
        "Cancelar", // 22
        "Inicializando la configuración 2/2...", // 23
        "Inicialización completada, espera por favor", // 24
        "Idioma actual: ", // 25
        "Configuración de idioma", // 26
    ];
}
