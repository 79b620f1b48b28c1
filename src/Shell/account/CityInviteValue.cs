namespace Shell.Account;

/// <summary>An invitation into a city team; equal when all four fields are equal.</summary>
public class CityInviteValue : IEquatable<CityInviteValue>
{
    public int user_id;
    public string nickname = "";
    public int wealth_id;
    public string team_id = "";

    public bool Equals(CityInviteValue? other) =>
        other is not null && user_id == other.user_id && nickname == other.nickname && wealth_id == other.wealth_id && team_id == other.team_id;

    public override bool Equals(object? obj) => Equals(obj as CityInviteValue);

    public override int GetHashCode() => HashCode.Combine(user_id, nickname, wealth_id, team_id);
}
