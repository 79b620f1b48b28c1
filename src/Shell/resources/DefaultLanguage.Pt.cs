namespace Shell.Resources;

public static partial class DefaultLanguage
{
    /// <summary>Portuguese.</summary>
    public static readonly IReadOnlyList<string> pt =
    [
        "Você está usando WiFi, pode atualizar sem preocupação!", // 1
        "Você está usando a rede móvel. Deseja continuar a atualização?", // 2
        "Sem conexão com a Internet. Conecte-se à Internet antes de continuar!", // 3
        "O jogo está sendo inicializado (não consome dados móveis). A primeira inicialização pode demorar, aguarde…", // 4
        "Inicialização concluída...", // 5
        "Atualizando o jogo", // 6
        "Verificando arquivos", // 7
        "O jogo está sendo inicializado (não consome dados móveis)... A primeira inicialização pode demorar, aguarde…", // 8
        "Inicializando configuração 0/2...", // 9
        "Inicializando configuração 1/2...", // 10
        "O jogo está sendo inicializado (não consome dados móveis)...\nA primeira inicialização pode demorar, aguarde…", // 11
        "Verificando os arquivos...", // 12
        "Há arquivos para atualizar, tamanho aproximado: [FB893D]", // 13
        "Toque em [OK] para continuar a atualização", // 14
        "Mas você está usando a rede móvel. Deseja continuar a atualização?", // 15
        "Nenhuma conexão com a Internet detectada. Conecte-se à Internet e entre no jogo novamente.", // 16
        "Atualização concluída ", // 17
        "Falha na atualização, tente novamente", // 18
        "OK", // 19
        "Falha ao descompactar os recursos. Reinicie o jogo e tente novamente.", // 20
        "Aviso", // 21
        "Cancelar", // 22
        "Inicializando configuração 2/2...", // 23
        "Inicialização concluída, aguarde", // 24
        "Idioma atual: ", // 25
        "Configurações de idioma", // 26
    ];
}
