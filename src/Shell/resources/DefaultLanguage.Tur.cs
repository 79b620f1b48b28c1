namespace Shell.Resources;

public static partial class DefaultLanguage
{
    /// <summary>Turkish.</summary>
    public static readonly IReadOnlyList<string> tur =
    [
        "Şu anda WiFi kullanıyorsunuz, gönül rahatlığıyla güncelleyebilirsiniz!", // 1
        "Şu anda mobil ağ kullanıyorsunuz. Güncellemeye devam etmek istiyor musunuz?", // 2
        "Şu anda İnternet bağlantısı yok. Lütfen devam etmeden önce İnternete bağlanın!", // 3
        "Oyun başlatılıyor (mobil veri harcanmaz). İlk başlatma uzun sürebilir, lütfen bekleyin…", // 4
        "Başlatma tamamlandı...", // 5
        "Oyun güncelleniyor", // 6
        "Dosyalar doğrulanıyor", // 7
        "Oyun başlatılıyor (mobil veri harcanmaz)... İlk başlatma uzun sürebilir, lütfen bekleyin…", // 8
        "Yapılandırma başlatılıyor 0/2...", // 9
        "Yapılandırma başlatılıyor 1/2...", // 10
        "Oyun başlatılıyor (mobil veri harcanmaz)...\nİlk başlatma uzun sürebilir, lütfen bekleyin…", // 11
        "Dosyalar doğrulanıyor...", // 12
        "Güncellenmesi gereken dosyalar bulundu, yaklaşık boyut: [FB893D]", // 13
        "Güncellemeye devam etmek için [Tamam] düğmesine dokunun", // 14
        "Ancak şu anda mobil ağ kullanıyorsunuz. Güncellemeye devam etmek istiyor musunuz?", // 15
        "İnternet bağlantısı algılanmadı. Lütfen İnternete bağlandıktan sonra oyuna yeniden girin.", // 16
        "Güncelleme tamamlandı ", // 17
        "Güncelleme başarısız oldu, lütfen tekrar deneyin", // 18
        "Tamam", // 19
        "Kaynak dosyaları ayıklanamadı. Lütfen oyunu yeniden başlatıp tekrar deneyin.", // 20
        "Bilgi", // 21
        "İptal", // 22
        "Yapılandırma başlatılıyor 2/2...", // 23
        "Başlatma tamamlandı, lütfen bekleyin", // 24
        "Geçerli dil: ", // 25
        "Dil Ayarları", // 26
    ];
}
