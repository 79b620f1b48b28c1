namespace Shell.Core;

/// <summary>Event names of the BulletinBoard notifications shared by models and scripts.</summary>
public static class BulletinBoardEventType
{
    public const string GET_BOARDS_LIST_SUCC = "Get_boards_list_succ";
    public const string DATAINVALID = "Datainvalid";
}
