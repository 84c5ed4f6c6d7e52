using System.Collections.Immutable;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Vorn.Game.Tests.Architecture;

/// <summary>
/// Which namespaces of an assembly use which, read from its metadata: every type a type names in
/// its base types, fields, signatures and method bodies (calls, field uses, type tokens), counted
/// for the namespace of the outermost type (closures and nested types count for their owner).
/// </summary>
internal sealed class NamespaceGraph
{
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    private readonly MetadataReader md;

    private NamespaceGraph(MetadataReader md) => this.md = md;

    private NamespaceGraph() => md = null!;

    /// <summary>A graph of the given uses ("A>B"), to try the ring search on.</summary>
    public static NamespaceGraph FromUses(params string[] uses)
    {
        var g = new NamespaceGraph();
        foreach (var u in uses)
        {
            var (from, to) = (u.Split('>')[0], u.Split('>')[1]);
            if (!g.Edges.TryGetValue(from, out var outs))
            {
                g.Edges[from] = outs = new Dictionary<string, string>(StringComparer.Ordinal);
            }

            outs[to] = u;
        }

        return g;
    }

    /// <summary>Namespace → namespace it uses → one example "Type uses Type" for each edge.</summary>
    public Dictionary<string, Dictionary<string, string>> Edges { get; } = new(StringComparer.Ordinal);

    /// <summary>Every "Type uses Type" behind each edge.</summary>
    public Dictionary<(string From, string To), SortedSet<string>> Uses { get; } = new();

    public static NamespaceGraph Read(string assemblyPath)
    {
        using var pe = new PEReader(File.OpenRead(assemblyPath));
        var graph = new NamespaceGraph(pe.GetMetadataReader());
        graph.Collect(pe);
        return graph;
    }

    /// <summary>Pairs of namespaces each of which uses the other, with an example of each way.</summary>
    public List<string> MutualPairs()
    {
        var result = new List<string>();
        foreach (var (a, outs) in Edges)
        {
            foreach (var (b, example) in outs)
            {
                if (string.CompareOrdinal(a, b) < 0 && Edges.TryGetValue(b, out var back) && back.TryGetValue(a, out var other))
                {
                    result.Add("  " + a + " <-> " + b + " (" + example + "; " + other + ")");
                }
            }
        }

        result.Sort(StringComparer.Ordinal);
        return result;
    }

    /// <summary>Groups of two or more namespaces that use one another in a ring (strongly connected parts).</summary>
    public List<List<string>> Cycles()
    {
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        var low = new Dictionary<string, int>(StringComparer.Ordinal);
        var stack = new Stack<string>();
        var onStack = new HashSet<string>(StringComparer.Ordinal);
        var result = new List<List<string>>();
        int next = 0;

        void Visit(string v)
        {
            index[v] = low[v] = next++;
            stack.Push(v);
            onStack.Add(v);
            if (Edges.TryGetValue(v, out var outs))
            {
                foreach (var w in outs.Keys)
                {
                    if (!index.TryGetValue(w, out int seen))
                    {
                        Visit(w);
                        low[v] = Math.Min(low[v], low[w]);
                    }
                    else if (onStack.Contains(w))
                    {
                        low[v] = Math.Min(low[v], seen);
                    }
                }
            }

            if (low[v] == index[v])
            {
                var part = new List<string>();
                string w;
                do
                {
                    w = stack.Pop();
                    onStack.Remove(w);
                    part.Add(w);
                }
                while (w != v);
                if (part.Count > 1)
                {
                    part.Sort(StringComparer.Ordinal);
                    result.Add(part);
                }
            }
        }

        foreach (var v in Edges.Keys.ToList())
        {
            if (!index.ContainsKey(v))
            {
                Visit(v);
            }
        }

        return result;
    }

    private void Collect(PEReader pe)
    {
        foreach (var th in md.TypeDefinitions)
        {
            var t = md.GetTypeDefinition(th);
            string from = NamespaceOf(th);
            if (from.Length == 0)
            {
                continue; // compiler-made helpers outside every namespace
            }

            string fromName = NameOf(th);
            void Use(TypeDefinitionHandle target)
            {
                string to = NamespaceOf(target);
                if (to.Length == 0 || to == from)
                {
                    return;
                }

                if (!Edges.TryGetValue(from, out var outs))
                {
                    Edges[from] = outs = new Dictionary<string, string>(StringComparer.Ordinal);
                }

                outs.TryAdd(to, fromName + " uses " + NameOf(target));
                if (!Uses.TryGetValue((from, to), out var all))
                {
                    Uses[(from, to)] = all = new SortedSet<string>(StringComparer.Ordinal);
                }

                all.Add(fromName + " uses " + NameOf(target));
            }

            var provider = new TypeCollector(Use);
            UseEntity(t.BaseType, provider, Use);
            foreach (var ih in t.GetInterfaceImplementations())
            {
                UseEntity(md.GetInterfaceImplementation(ih).Interface, provider, Use);
            }

            foreach (var fh in t.GetFields())
            {
                md.GetFieldDefinition(fh).DecodeSignature(provider, null);
            }

            foreach (var ph in t.GetProperties())
            {
                md.GetPropertyDefinition(ph).DecodeSignature(provider, null);
            }

            foreach (var mh in t.GetMethods())
            {
                var m = md.GetMethodDefinition(mh);
                m.DecodeSignature(provider, null);
                if (m.RelativeVirtualAddress != 0)
                {
                    var body = pe.GetMethodBody(m.RelativeVirtualAddress);
                    if (!body.LocalSignature.IsNil)
                    {
                        md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(provider, null);
                    }

                    ScanIl(body.GetILBytes()!, provider, Use);
                }
            }
        }
    }

    private void ScanIl(byte[] il, TypeCollector provider, Action<TypeDefinitionHandle> use)
    {
        int i = 0;
        while (i < il.Length)
        {
            short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            i += il[i] == 0xFE ? 2 : 1;
            var op = OpCodesByValue[value];
            switch (op.OperandType)
            {
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar:
                    i += 1;
                    break;
                case OperandType.InlineVar:
                    i += 2;
                    break;
                case OperandType.InlineI8 or OperandType.InlineR:
                    i += 8;
                    break;
                case OperandType.InlineSwitch:
                    int n = BitConverter.ToInt32(il, i);
                    i += 4 + (4 * n);
                    break;
                case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType:
                    UseToken(BitConverter.ToInt32(il, i), provider, use);
                    i += 4;
                    break;
                default:
                    i += 4; // branch targets, numbers, strings, signatures
                    break;
            }
        }
    }

    private void UseToken(int token, TypeCollector provider, Action<TypeDefinitionHandle> use)
    {
        var handle = MetadataTokens.EntityHandle(token);
        switch (handle.Kind)
        {
            case HandleKind.MethodSpecification:
                var generic = md.GetMethodSpecification((MethodSpecificationHandle)handle);
                generic.DecodeSignature(provider, null);
                UseToken(MetadataTokens.GetToken(generic.Method), provider, use);
                break;
            default:
                UseEntity(handle, provider, use);
                break;
        }
    }

    private void UseEntity(EntityHandle handle, TypeCollector provider, Action<TypeDefinitionHandle> use)
    {
        if (handle.IsNil)
        {
            return;
        }

        switch (handle.Kind)
        {
            case HandleKind.TypeDefinition:
                use((TypeDefinitionHandle)handle);
                break;
            case HandleKind.TypeSpecification:
                md.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(provider, null);
                break;
            case HandleKind.FieldDefinition:
                use(md.GetFieldDefinition((FieldDefinitionHandle)handle).GetDeclaringType());
                break;
            case HandleKind.MethodDefinition:
                use(md.GetMethodDefinition((MethodDefinitionHandle)handle).GetDeclaringType());
                break;
            case HandleKind.MemberReference:
                var member = md.GetMemberReference((MemberReferenceHandle)handle);
                UseEntity(member.Parent, provider, use);
                if (member.GetKind() == MemberReferenceKind.Method)
                {
                    member.DecodeMethodSignature(provider, null);
                }
                else
                {
                    member.DecodeFieldSignature(provider, null);
                }

                break;
        }
    }

    private string NamespaceOf(TypeDefinitionHandle h)
    {
        var t = md.GetTypeDefinition(h);
        while (t.IsNested)
        {
            t = md.GetTypeDefinition(t.GetDeclaringType());
        }

        return md.GetString(t.Namespace);
    }

    private string NameOf(TypeDefinitionHandle h)
    {
        var t = md.GetTypeDefinition(h);
        while (t.IsNested)
        {
            t = md.GetTypeDefinition(t.GetDeclaringType());
        }

        return md.GetString(t.Name);
    }

    /// <summary>Decodes signatures only to see the assembly's own types named in them.</summary>
    private sealed class TypeCollector(Action<TypeDefinitionHandle> use) : ISignatureTypeProvider<int, object?>
    {
        public int GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind)
        {
            use(handle);
            return 0;
        }

        public int GetArrayType(int elementType, ArrayShape shape) => 0;

        public int GetByReferenceType(int elementType) => 0;

        public int GetFunctionPointerType(MethodSignature<int> signature) => 0;

        public int GetGenericInstantiation(int genericType, ImmutableArray<int> typeArguments) => 0;

        public int GetGenericMethodParameter(object? genericContext, int index) => 0;

        public int GetGenericTypeParameter(object? genericContext, int index) => 0;

        public int GetModifiedType(int modifier, int unmodifiedType, bool isRequired) => 0;

        public int GetPinnedType(int elementType) => 0;

        public int GetPointerType(int elementType) => 0;

        public int GetPrimitiveType(PrimitiveTypeCode typeCode) => 0;

        public int GetSZArrayType(int elementType) => 0;

        public int GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => 0;

        public int GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind) =>
            reader.GetTypeSpecification(handle).DecodeSignature(this, genericContext);
    }
}
