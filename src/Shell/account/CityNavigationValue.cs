namespace Shell.Account;

/// <summary>One entry of the city navigation.</summary>
public class CityNavigationValue
{
    public string name = "";
    public int number;
    public bool value;
}
