using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Ferrox.Tests;

/// <summary>The game's types (outermost ones, by full name) and which uses which, read from an assembly's metadata.</summary>
public sealed class LayerGraph
{
    private static readonly Dictionary<short, OperandType> Operands = typeof(OpCodes)
        .GetFields().Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value, o => o.OperandType);

    private readonly MetadataReader _md;
    private readonly HashSet<(string, string)> _uses = [];
    private TypeDefinitionHandle _current;

    public IReadOnlySet<(string From, string To)> Uses => _uses;
    public IReadOnlyList<string> Types { get; }

    /// <summary>"root" for the namespace Ferrox, the folder's name for Ferrox.Folder (and below), "services" for a
    /// type outside any namespace, or the namespace itself when it is none of those.</summary>
    public static string LayerOf(string fullName)
    {
        string ns = NamespaceOf(fullName);
        if (ns == "") return "services";
        if (ns == "Ferrox") return "root";
        if (ns.StartsWith("Ferrox.", StringComparison.Ordinal)) return ns.Split('.')[1].ToLowerInvariant();
        return ns;
    }

    public static string NamespaceOf(string fullName)
    {
        int dot = fullName.LastIndexOf('.');
        return dot < 0 ? "" : fullName[..dot];
    }

    private static readonly Dictionary<string, LayerGraph> Read = [];

    public static LayerGraph Of(string path)
    {
        lock (Read)
        {
            if (!Read.TryGetValue(path, out LayerGraph? g)) Read[path] = g = new LayerGraph(path);
            return g;
        }
    }

    private LayerGraph(string path)
    {
        using var pe = new PEReader(File.OpenRead(path));
        _md = pe.GetMetadataReader();
        List<string> types = [];
        var sigs = new Collector(this);
        foreach (TypeDefinitionHandle h in _md.TypeDefinitions)
        {
            TypeDefinition t = _md.GetTypeDefinition(h);
            if (!IsGame(h)) continue;
            _current = h;
            if (t.GetDeclaringType().IsNil) types.Add(Name(h));
            Use(t.BaseType, sigs);
            foreach (InterfaceImplementationHandle i in t.GetInterfaceImplementations())
                Use(_md.GetInterfaceImplementation(i).Interface, sigs);
            foreach (GenericParameterHandle gp in t.GetGenericParameters())
                foreach (GenericParameterConstraintHandle c in _md.GetGenericParameter(gp).GetConstraints())
                    Use(_md.GetGenericParameterConstraint(c).Type, sigs);
            Attributes(t.GetCustomAttributes(), sigs);
            foreach (FieldDefinitionHandle f in t.GetFields())
            {
                FieldDefinition fd = _md.GetFieldDefinition(f);
                fd.DecodeSignature(sigs, null);
                Attributes(fd.GetCustomAttributes(), sigs);
            }
            foreach (PropertyDefinitionHandle p in t.GetProperties())
                _md.GetPropertyDefinition(p).DecodeSignature(sigs, null);
            foreach (EventDefinitionHandle e in t.GetEvents())
                Use(_md.GetEventDefinition(e).Type, sigs);
            foreach (MethodDefinitionHandle m in t.GetMethods())
            {
                MethodDefinition md = _md.GetMethodDefinition(m);
                md.DecodeSignature(sigs, null);
                Attributes(md.GetCustomAttributes(), sigs);
                foreach (ParameterHandle ph in md.GetParameters()) Attributes(_md.GetParameter(ph).GetCustomAttributes(), sigs);
                if (md.RelativeVirtualAddress != 0) Body(pe.GetMethodBody(md.RelativeVirtualAddress), sigs);
            }
        }
        Types = types;
    }

    private bool IsGame(TypeDefinitionHandle h)
    {
        string name = Name(h);
        if (name.StartsWith('<')) return false; // <Module>, <PrivateImplementationDetails>
        string ns = NamespaceOf(name);
        return ns == "" || ns == "Ferrox" || ns.StartsWith("Ferrox.", StringComparison.Ordinal);
    }

    /// <summary>The full name of the outermost type declaring <paramref name="h"/>.</summary>
    private string Name(TypeDefinitionHandle h)
    {
        TypeDefinition t = _md.GetTypeDefinition(h);
        while (!t.GetDeclaringType().IsNil) t = _md.GetTypeDefinition(h = t.GetDeclaringType());
        string ns = _md.GetString(t.Namespace), name = _md.GetString(t.Name);
        return ns.Length == 0 ? name : ns + "." + name;
    }

    private void Used(TypeDefinitionHandle target)
    {
        if (!IsGame(target)) return;
        string from = Name(_current), to = Name(target);
        if (from != to) _uses.Add((from, to));
    }

    private void Attributes(CustomAttributeHandleCollection attributes, Collector sigs)
    {
        foreach (CustomAttributeHandle a in attributes) Use(_md.GetCustomAttribute(a).Constructor, sigs);
    }

    private void Use(EntityHandle h, Collector sigs)
    {
        if (h.IsNil) return;
        switch (h.Kind)
        {
            case HandleKind.TypeDefinition: Used((TypeDefinitionHandle)h); break;
            case HandleKind.TypeSpecification: _md.GetTypeSpecification((TypeSpecificationHandle)h).DecodeSignature(sigs, null); break;
            case HandleKind.FieldDefinition:
                FieldDefinition f = _md.GetFieldDefinition((FieldDefinitionHandle)h);
                Used(f.GetDeclaringType());
                f.DecodeSignature(sigs, null);
                break;
            case HandleKind.MethodDefinition:
                // The callee's parameter and return types too: a caller handles those values whether or not the
                // compiler keeps them in a local (a Release build often does not).
                MethodDefinition m = _md.GetMethodDefinition((MethodDefinitionHandle)h);
                Used(m.GetDeclaringType());
                m.DecodeSignature(sigs, null);
                break;
            case HandleKind.MemberReference:
                MemberReference r = _md.GetMemberReference((MemberReferenceHandle)h);
                Use(r.Parent, sigs);
                if (r.GetKind() == MemberReferenceKind.Method) r.DecodeMethodSignature(sigs, null);
                else r.DecodeFieldSignature(sigs, null);
                break;
            case HandleKind.MethodSpecification:
                MethodSpecification s = _md.GetMethodSpecification((MethodSpecificationHandle)h);
                Use(s.Method, sigs);
                s.DecodeSignature(sigs, null);
                break;
        }
    }

    private void Body(MethodBodyBlock body, Collector sigs)
    {
        if (!body.LocalSignature.IsNil)
            _md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(sigs, null);
        foreach (ExceptionRegion e in body.ExceptionRegions) Use(e.CatchType, sigs);
        BlobReader il = body.GetILReader();
        while (il.RemainingBytes > 0)
        {
            short code = il.ReadByte();
            if (code == 0xFE) code = unchecked((short)(0xFE00 | il.ReadByte()));
            switch (Operands[code])
            {
                case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType:
                    Use(MetadataTokens.EntityHandle(il.ReadInt32()), sigs);
                    break;
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar: il.Offset += 1; break;
                case OperandType.InlineVar: il.Offset += 2; break;
                case OperandType.InlineI8 or OperandType.InlineR: il.Offset += 8; break;
                case OperandType.InlineSwitch:
                    int targets = il.ReadInt32(); // read before Offset is, or the count's own 4 bytes are skipped twice
                    il.Offset += 4 * targets;
                    break;
                default: il.Offset += 4; break; // branch targets, 32-bit numbers, strings, signatures
            }
        }
    }

    /// <summary>Walks a signature and records every game type in it; the values it returns mean nothing.</summary>
    private sealed class Collector(LayerGraph graph) : ISignatureTypeProvider<int, object?>
    {
        public int GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind)
        {
            graph.Used(handle);
            return 0;
        }

        public int GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind)
            => reader.GetTypeSpecification(handle).DecodeSignature(this, genericContext);

        public int GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => 0;
        public int GetArrayType(int elementType, ArrayShape shape) => 0;
        public int GetByReferenceType(int elementType) => 0;
        public int GetFunctionPointerType(MethodSignature<int> signature) => 0;
        public int GetGenericInstantiation(int genericType, System.Collections.Immutable.ImmutableArray<int> typeArguments) => 0;
        public int GetGenericMethodParameter(object? genericContext, int index) => 0;
        public int GetGenericTypeParameter(object? genericContext, int index) => 0;
        public int GetModifiedType(int modifier, int unmodifiedType, bool isRequired) => 0;
        public int GetPinnedType(int elementType) => 0;
        public int GetPointerType(int elementType) => 0;
        public int GetPrimitiveType(PrimitiveTypeCode typeCode) => 0;
        public int GetSZArrayType(int elementType) => 0;
    }
}
