using System.Reflection;

namespace Network.AMF3;

/// <summary>One sealed member of a class definition. The codec builds only custom members with default binding flags.</summary>
public sealed class ClassMember
{
    private readonly string _name;
    private readonly BindingFlags _bindingFlags;
    private readonly MemberTypes _memberType;

    public ClassMember(string name, BindingFlags bindingFlags = BindingFlags.Default, MemberTypes memberType = MemberTypes.Custom)
    {
        _name = name;
        _bindingFlags = bindingFlags;
        _memberType = memberType;
    }

    public string Name => _name;

    public BindingFlags BindingFlags => _bindingFlags;

    public MemberTypes MemberType => _memberType;
}
