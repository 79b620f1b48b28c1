namespace Shell.Resources;

public static partial class DefaultLanguage
{
    /// <summary>Vietnamese.</summary>
    public static readonly IReadOnlyList<string> vn =
    [
        "Bạn đang sử dụng WiFi, hãy yên tâm cập nhật!", // 1
        "Bạn đang sử dụng mạng di động, có muốn tiếp tục cập nhật không?", // 2
        "Hiện chưa kết nối Internet, vui lòng kết nối Internet trước khi tiếp tục!", // 3
        "Trò chơi đang khởi tạo (không tốn dữ liệu di động). Lần khởi tạo đầu tiên sẽ mất khá nhiều thời gian, vui lòng chờ…", // 4
        "Khởi tạo hoàn tất...", // 5
        "Đang cập nhật trò chơi", // 6
        "Đang kiểm tra tệp", // 7
        "Trò chơi đang khởi tạo (không tốn dữ liệu di động)... Lần khởi tạo đầu tiên sẽ mất khá nhiều thời gian, vui lòng chờ…", // 8
        "Đang khởi tạo cấu hình 0/2...", // 9
        "Đang khởi tạo cấu hình 1/2...", // 10
        "Trò chơi đang khởi tạo (không tốn dữ liệu di động)...\nLần khởi tạo đầu tiên sẽ mất khá nhiều thời gian, vui lòng chờ…", // 11
        "Đang kiểm tra tệp...", // 12
        "Phát hiện tệp cần cập nhật, dung lượng khoảng [FB893D]", // 13
        "Nhấn [Đồng ý] để tiếp tục cập nhật", // 14
        "Nhưng bạn đang sử dụng mạng di động, có muốn tiếp tục cập nhật không?", // 15
        "Không phát hiện kết nối Internet, vui lòng kết nối Internet rồi vào lại trò chơi", // 16
        "Cập nhật hoàn tất ", // 17
        "Cập nhật thất bại, vui lòng thử lại", // 18
        "Đồng ý", // 19
        "Giải nén tài nguyên thất bại, vui lòng khởi động lại trò chơi và thử lại.", // 20
        "Thông báo", // 21
        "Hủy", // 22
        "Đang khởi tạo cấu hình 2/2...", // 23
        "Khởi tạo hoàn tất, vui lòng chờ", // 24
        "Ngôn ngữ hiện tại: ", // 25
        "Cài đặt ngôn ngữ", // 26
    ];
}
