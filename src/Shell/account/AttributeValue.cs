/*
 * Holds four plain mutable floats, each zero until assigned.
 */
namespace Shell.Account;

/// <summary>Combat attributes.</summary>
public class AttributeValue
{
    public float hp;
    public float damage;
    public float phyDefend;
    public float magDefend;
}
