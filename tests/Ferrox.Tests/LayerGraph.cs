using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Text.RegularExpressions;

namespace Ferrox.Tests;

/// <summary>The game's types (outermost ones, by full name) and which uses which, read from an assembly's metadata.</summary>
public sealed class LayerGraph
{
    private static readonly Dictionary<short, OperandType> Operands = typeof(OpCodes)
        .GetFields().Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value, o => o.OperandType);

    // CustomDebugInformation kind of the documents of a type without method bodies (interfaces, enums, constants).
    private static readonly Guid TypeDefinitionDocuments = new("932E74BC-DBA9-4478-8D46-0F32A7BAB3D3");

    private readonly MetadataReader _md;
    private readonly Dictionary<string, string> _folders = [];
    private readonly HashSet<(string, string)> _uses = [];
    private TypeDefinitionHandle _current;

    public IReadOnlySet<(string From, string To)> Uses => _uses;
    public IReadOnlyList<string> Types { get; }

    /// <summary>
    /// The layer of a game type: the folder of src/Ferrox whose file declares it ("root" for a file at src/Ferrox's
    /// root), whatever its namespace (the classes the game's design names keep theirs: <c>Ferrox.GameManager</c> sits
    /// in match/, <c>AdManager</c> in services/). Taken from the portable PDB's documents of the type's methods (and of
    /// its nested types, lambdas and iterators), else from the PDB's record of where a type without method bodies is
    /// declared, else from the declaration in the sources.
    /// </summary>
    public string LayerOf(string fullName)
    {
        // Read by several tests at once: the PDB's folders are written in the constructor only, the others under the lock.
        if (_folders.TryGetValue(fullName, out string? folder)) return folder;
        lock (_folders)
        {
            if (!_folders.TryGetValue(fullName, out folder))
                _folders[fullName] = folder = SourceFolders.Value.TryGetValue(fullName, out string? f) ? f : "unknown";
            return folder;
        }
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
        ReadFolders(path);
    }

    /// <summary>Every outermost type's folder, from the PDB beside the assembly (none when it has no PDB).</summary>
    private void ReadFolders(string path)
    {
        string pdb = Path.ChangeExtension(path, ".pdb");
        if (!File.Exists(pdb)) return;
        using var stream = File.OpenRead(pdb);
        using var provider = MetadataReaderProvider.FromPortablePdbStream(stream);
        MetadataReader debug = provider.GetMetadataReader();
        Dictionary<string, List<string>> documents = [];
        void Add(TypeDefinitionHandle type, DocumentHandle doc)
        {
            if (doc.IsNil || !IsGame(type)) return;
            string file = debug.GetString(debug.GetDocument(doc).Name);
            if (!documents.TryGetValue(Name(type), out List<string>? files)) documents[Name(type)] = files = [];
            files.Add(file);
        }
        foreach (MethodDefinitionHandle m in _md.MethodDefinitions)
        {
            MethodDebugInformation info = debug.GetMethodDebugInformation(m);
            TypeDefinitionHandle type = _md.GetMethodDefinition(m).GetDeclaringType();
            if (!info.Document.IsNil) Add(type, info.Document);
            else if (!info.SequencePointsBlob.IsNil) // a method whose lines span several files
                foreach (SequencePoint sp in info.GetSequencePoints()) Add(type, sp.Document);
        }
        foreach (CustomDebugInformationHandle h in debug.GetCustomDebugInformation(EntityHandle.ModuleDefinition)
                     .Concat(debug.CustomDebugInformation))
        {
            CustomDebugInformation cdi = debug.GetCustomDebugInformation(h);
            if (cdi.Parent.Kind != HandleKind.TypeDefinition || debug.GetGuid(cdi.Kind) != TypeDefinitionDocuments) continue;
            BlobReader blob = debug.GetBlobReader(cdi.Value);
            while (blob.RemainingBytes > 0)
                Add((TypeDefinitionHandle)cdi.Parent, MetadataTokens.DocumentHandle(blob.ReadCompressedInteger()));
        }
        foreach ((string type, List<string> files) in documents)
        {
            // A partial type over several folders belongs where the file named after it is.
            string simple = type[(type.LastIndexOf('.') + 1)..];
            string home = files.FirstOrDefault(f => Path.GetFileNameWithoutExtension(f.Replace('\\', '/').Split('/')[^1]) == simple)
                          ?? files.GroupBy(f => f).OrderByDescending(g => g.Count()).First().Key;
            if (FolderOfFile(home) is string folder) _folders[type] = folder;
        }
    }

    /// <summary>"root" for a file at src/Ferrox's root, its top folder's name for one below, null for a file outside
    /// (a generated file in obj/ counts as outside).</summary>
    public static string? FolderOfFile(string file)
    {
        string[] parts = file.Replace('\\', '/').Split('/');
        for (int i = parts.Length - 2; i >= 1; i--)
        {
            if (parts[i - 1] != "src" || parts[i] != "Ferrox") continue;
            if (i + 2 == parts.Length) return "root";
            return parts[i + 1] is "obj" or "bin" ? null : parts[i + 1].ToLowerInvariant();
        }
        return null;
    }

    /// <summary>The outermost types declared in src/Ferrox's sources, by full name, with their folders: for a build
    /// without a PDB, or a type the PDB places nowhere.</summary>
    public static IReadOnlyDictionary<string, string> FoldersInSources => SourceFolders.Value;

    private static readonly Lazy<Dictionary<string, string>> SourceFolders = new(() =>
    {
        Dictionary<string, string> found = [];
        string? root = RepositoryFolder();
        if (root is null) return found;
        string game = Path.Combine(root, "src", "Ferrox");
        foreach (string file in Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories))
        {
            if (FolderOfFile(file) is not string folder) continue;
            string text = Regex.Replace(File.ReadAllText(file), @"//[^\n]*|/\*[\s\S]*?\*/|""(?:\\.|[^""\\\n])*""", "");
            string ns = Regex.Match(text, @"^\s*namespace\s+([\w.]+)\s*;", RegexOptions.Multiline) is { Success: true } m ? m.Groups[1].Value + "." : "";
            int depth = 0;
            foreach (System.Text.RegularExpressions.Match t in Regex.Matches(text, @"[{}]|\b(?:class|struct|interface|enum|record)\s+(?!(?:class|struct)\b)([A-Za-z_]\w*)|\bdelegate\s+[^;(]*?\b([A-Za-z_]\w*)\s*(?:<[^;(]*>)?\s*\("))
            {
                if (t.Value == "{") depth++;
                else if (t.Value == "}") depth--;
                else if (depth == 0) found.TryAdd(ns + (t.Groups[1].Success ? t.Groups[1].Value : t.Groups[2].Value), folder);
            }
        }
        return found;
    });

    /// <summary>The folder holding Ferrox.sln, found upwards from the test's own build folder.</summary>
    public static string? RepositoryFolder()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Ferrox.sln"))) return d.FullName;
        return null;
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
