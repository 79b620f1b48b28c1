using Shell.Account;

namespace StandIns.Accounts;

/// <summary>Everything the stand-ins keep across restarts: accounts, Lark accounts, characters and their heroes.</summary>
public sealed class StoreData
{
    public int NextUserId { get; set; } = 10001;
    public int NextVisitor { get; set; } = 1;
    public Dictionary<string, StoredAccount> Accounts { get; set; } = new(StringComparer.Ordinal);
    public Dictionary<string, StoredLarkAccount> LarkAccounts { get; set; } = new(StringComparer.Ordinal);
    /// <summary>Characters by account id (decimal text).</summary>
    public Dictionary<string, UserValue> Characters { get; set; } = new(StringComparer.Ordinal);
    /// <summary>Daily sign-in runs by account id (decimal text).</summary>
    public Dictionary<string, StoredSignIn> SignIns { get; set; } = new(StringComparer.Ordinal);
    /// <summary>The last day (days since 1970, UTC) each character got the day's order refill and VIP points, by account id.</summary>
    public Dictionary<string, int> DailyGrants { get; set; } = new(StringComparer.Ordinal);
    /// <summary>Owned heroes by account id (decimal text); a character without an entry has not been given its roster yet.</summary>
    public Dictionary<string, List<StoredHero>> Heroes { get; set; } = new(StringComparer.Ordinal);
}

/// <summary>One owned hero: its id among the owner's heroes (tid), the table hero, its level and experience.</summary>
public sealed class StoredHero
{
    public int Tid { get; set; }
    public int HeroId { get; set; }
    public int Level { get; set; }
    public int Exp { get; set; }
}

/// <summary>A character's run of daily sign-ins: the last day signed (days since 1970, UTC) and the run's length.</summary>
public sealed class StoredSignIn
{
    public int LastDay { get; set; }
    public int Days { get; set; }
}

/// <summary>A game account. The password is kept only as a salted digest.</summary>
public sealed class StoredAccount
{
    public int UserId { get; set; }
    public string Salt { get; set; } = "";
    public string PasswordDigest { get; set; } = "";
    /// <summary>Issued at the last login; enter and create requests must carry it.</summary>
    public string CheckKey { get; set; } = "";
}

/// <summary>An account of the Lark platform: the digest of the password's MD5 text, and the issued ids.</summary>
public sealed class StoredLarkAccount
{
    public string Uid { get; set; } = "";
    public string Salt { get; set; } = "";
    public string PasswdDigest { get; set; } = "";
    public string Token { get; set; } = "";
}
