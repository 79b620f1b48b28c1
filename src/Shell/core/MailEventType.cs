namespace Shell.Core;

/// <summary>Event names of the Mail notifications shared by models and scripts.</summary>
public static class MailEventType
{
    public const string GET_MAIL_LIST_SUCC = "Get_mail_list_succ";
    public const string CLICK_GO_TO_ARENA = "Click_go_to_arena";
}
