namespace Network.AMF3;

/// <summary>The traits of an AMF3 object; immutable after construction.</summary>
public sealed class ClassDefinition
{
    /// <summary>Shared member list of anonymous definitions.</summary>
    public static readonly ClassMember[] EmptyClassMembers = [];

    private readonly string _className;
    private readonly ClassMember[]? _members;
    private readonly bool _externalizable;
    private readonly bool _dynamic;
    private readonly int mDistinctMemberCount;

    public ClassDefinition(string className, ClassMember[]? members, bool externalizable, bool dynamic)
        : this(className, members, externalizable, dynamic, members?.Length ?? 0) { }

    /// <summary>A definition whose members name <paramref name="distinctMemberCount"/> different keys (a wire may repeat names).</summary>
    public ClassDefinition(string className, ClassMember[]? members, bool externalizable, bool dynamic, int distinctMemberCount)
    {
        _className = className;
        _members = members;
        _externalizable = externalizable;
        _dynamic = dynamic;
        mDistinctMemberCount = distinctMemberCount;
    }

    public string ClassName => _className;

    public ClassMember[] Members => _members ?? EmptyClassMembers;

    public int MemberCount => _members?.Length ?? 0;

    /// <summary>How many different keys an object of these traits gets.</summary>
    public int DistinctMemberCount => mDistinctMemberCount;

    public bool IsExternalizable => _externalizable;

    public bool IsDynamic => _dynamic;

    public bool IsTypedObject => !string.IsNullOrEmpty(_className);
}
