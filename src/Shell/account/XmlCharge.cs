/*
 * Carries one charge row as plain mutable fields; a field nobody assigns reads as zero, or as
 * empty text rather than null for the strings.
 */
namespace Shell.Account;

/// <summary>One row of the charge table.</summary>
public class XmlCharge
{
    public int id;
    public int charge_type;
    /// <summary>
    /// Binary float: 0.99 is stored only approximately, so exact equality against a double or
    /// decimal price can fail.
    /// </summary>
    public float price;
    public int coins_num;
    public int gave_num;
    public int gave_num_days;
    public int moon_not;
    public string gave_rewards = "";
    public string pid = "";
    public int desc_before;
    public int gave_num_before;
    public int desc_after;
    public int gave_num_after;
    public int gave_num2;
    public int charge_proportion;
}
