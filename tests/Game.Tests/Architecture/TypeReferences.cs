/*
 * Reads a compiled assembly's metadata and method bodies and builds a graph of which namespace
 * names which others. Read opens the file and ReadAll walks the type definitions, collecting a
 * handle for whatever a type mentions in its declaration, members and IL. The nested Names class
 * turns each handle into namespaces, decoding signatures on the way by acting as its own signature
 * provider. The results are plain strings in Edges and Assemblies, so they stay usable after the
 * file is closed.
 */
using System.Collections.Immutable;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace EndlessDrive.Game.Tests.Architecture;

/// <summary>
/// Which namespaces each namespace of a compiled assembly names: in base types, interfaces, fields,
/// signatures, attributes, generic constraints and every token of every method body. Compiler-made
/// types (closures, iterators) count for the namespace of the type that holds them.
/// </summary>
public sealed class TypeReferences
{
    /// <summary>From namespace to the namespaces it names, each with one type that shows it (for messages).</summary>
    public Dictionary<string, Dictionary<string, string>> Edges { get; } = new(StringComparer.Ordinal);

    /// <summary>The names of the assemblies this one refers to.</summary>
    public List<string> Assemblies { get; } = new();

    /// <summary>
    /// Reads an assembly. <paramref name="nodeOf"/> may give a type a node of its own instead of its
    /// namespace (it gets the namespace and the full name of the outermost type, or null for a type of
    /// another assembly).
    /// </summary>
    public static TypeReferences Read(string assemblyPath, Func<string, string?, string>? nodeOf = null)
    {
        // The metadata reader works on memory owned by the PEReader, so all reading has to finish
        // before this method returns; ReadAll therefore fills the collections eagerly.
        using var stream = File.OpenRead(assemblyPath);
        using var pe = new PEReader(stream);
        var reader = new TypeReferences();
        reader.ReadAll(pe, pe.GetMetadataReader(), nodeOf ?? ((ns, _) => ns));
        return reader;
    }

    /// <summary>
    /// Nested types have rows of their own among the type definitions, so one flat loop reaches
    /// closures and iterators too; Names.Namespace credits them to their outermost type.
    /// </summary>
    private void ReadAll(PEReader pe, MetadataReader md, Func<string, string?, string> nodeOf)
    {
        var names = new Names(md, nodeOf);
        foreach (var a in md.AssemblyReferences) Assemblies.Add(md.GetString(md.GetAssemblyReference(a).Name));
        foreach (var handle in md.TypeDefinitions)
        {
            var type = md.GetTypeDefinition(handle);
            var from = names.Namespace(handle);
            // Types without a namespace, such as the module pseudo-type, get no node.
            if (from.Length == 0) continue;
            var where = names.FullName(handle);
            // Adds an edge for every namespace behind the target, which may be several: a generic
            // type brings its arguments along. References within the same node are dropped, and
            // the first example found for an edge is kept.
            void Add(EntityHandle target)
            {
                foreach (var (ns, type) in names.NamespacesOf(target))
                {
                    if (ns.Length == 0 || ns == from) continue;
                    if (!Edges.TryGetValue(from, out var to)) Edges[from] = to = new(StringComparer.Ordinal);
                    // If the target is a member or a constructed type, the message also says where
                    // the type was met, as in "A.X names B.Y (in B.Y.Run)".
                    var through = target.Kind is HandleKind.TypeDefinition or HandleKind.TypeReference ? "" : " (in " + names.Describe(target) + ")";
                    to.TryAdd(ns, where + " names " + type + through);
                }
            }

            // Interfaces have no base type, so the handle can be nil.
            if (!type.BaseType.IsNil) Add(type.BaseType);
            foreach (var i in type.GetInterfaceImplementations()) Add(md.GetInterfaceImplementation(i).Interface);
            // An attribute is stored as a call to its constructor; resolving that handle leads to
            // the attribute's type.
            foreach (var a in type.GetCustomAttributes()) Add(md.GetCustomAttribute(a).Constructor);
            foreach (var g in type.GetGenericParameters())
                foreach (var c in md.GetGenericParameter(g).GetConstraints()) Add(md.GetGenericParameterConstraint(c).Type);
            foreach (var f in type.GetFields())
            {
                var field = md.GetFieldDefinition(f);
                foreach (var t in names.InSignature(field.Signature)) Add(t);
                foreach (var a in field.GetCustomAttributes()) Add(md.GetCustomAttribute(a).Constructor);
            }
            foreach (var p in type.GetProperties())
                foreach (var t in names.InSignature(md.GetPropertyDefinition(p).Signature)) Add(t);
            foreach (var e in type.GetEvents()) Add(md.GetEventDefinition(e).Type);
            foreach (var m in type.GetMethods())
            {
                var method = md.GetMethodDefinition(m);
                foreach (var t in names.InSignature(method.Signature)) Add(t);
                foreach (var a in method.GetCustomAttributes()) Add(md.GetCustomAttribute(a).Constructor);
                // Abstract and extern methods have address zero and no IL to read.
                if (method.RelativeVirtualAddress == 0) continue;
                var body = pe.GetMethodBody(method.RelativeVirtualAddress);
                // Locals have a signature of their own and can name a type that no instruction
                // mentions. It is nil when the method has no locals.
                if (!body.LocalSignature.IsNil)
                    foreach (var t in names.InSignature(md.GetStandaloneSignature(body.LocalSignature).Signature)) Add(t);
                foreach (var token in BodyTokens(body.GetILBytes()!)) Add(token);
            }
        }
    }

    /// <summary>
    /// All IL opcodes by their numeric value, taken from the static fields of OpCodes. BodyTokens
    /// needs them to know how long each instruction's operand is.
    /// </summary>
    private static readonly ImmutableDictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields().Select(f => (OpCode)f.GetValue(null)!).ToImmutableDictionary(o => o.Value);

    /// <summary>The metadata tokens a method body carries (type, field, method and signature operands).</summary>
    private static IEnumerable<EntityHandle> BodyTokens(byte[] il)
    {
        // IL has no separators, so the walk must step over every operand by its exact size; one
        // wrong length would make operand bytes read as opcodes.
        var at = 0;
        while (at < il.Length)
        {
            short value = il[at++];
            // 0xFE starts a two-byte opcode. The bytes FE 01 become 0xFE01, which as a short is
            // -511; the cast makes it match the signed key in the table.
            if (value == 0xFE) value = (short)(0xFE00 | il[at++]);
            // An unknown opcode throws here instead of letting the walk go on out of step.
            var op = OpCodesByValue[value];
            switch (op.OperandType)
            {
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar: at += 1; break;
                case OperandType.InlineVar: at += 2; break;
                case OperandType.InlineI8:
                case OperandType.InlineR: at += 8; break;
                // A switch stores a 4-byte count and then a 4-byte offset per case, so three cases
                // take 4 + 12 = 16 bytes.
                case OperandType.InlineSwitch: at += 4 + (4 * BitConverter.ToInt32(il, at)); break;
                case OperandType.InlineField:
                case OperandType.InlineMethod:
                case OperandType.InlineTok:
                case OperandType.InlineType:
                case OperandType.InlineSig:
                    // The token's high byte names the metadata table and the rest the row, which
                    // is what an entity handle holds.
                    var token = BitConverter.ToInt32(il, at);
                    at += 4;
                    yield return MetadataTokens.EntityHandle(token);
                    break;
                // The remaining operands are four bytes long: int constants, long branch offsets,
                // floats and string tokens. None of them names a type.
                default: at += 4; break;
            }
        }
    }

    /// <summary>Resolves handles of any kind to the namespaces of the types they name.</summary>
    private sealed class Names(MetadataReader md, Func<string, string?, string> nodeOf) : ISignatureTypeProvider<IEnumerable<EntityHandle>, object?>
    {
        /// <summary>
        /// Metadata leaves the namespace of a nested type empty, so this climbs to the outermost
        /// type first. nodeOf therefore sees that type, as in nodeOf("A", "A.X") for a closure
        /// inside A.X.
        /// </summary>
        public string Namespace(TypeDefinitionHandle handle)
        {
            var type = md.GetTypeDefinition(handle);
            var outer = type.GetDeclaringType();
            if (!outer.IsNil) return Namespace(outer);
            var ns = md.GetString(type.Namespace);
            return nodeOf(ns, ns + "." + md.GetString(type.Name));
        }

        /// <summary>
        /// Nested types are joined with a plus sign, as in A.Outer+Inner, the form Type.FullName
        /// also uses.
        /// </summary>
        public string FullName(TypeDefinitionHandle handle)
        {
            var type = md.GetTypeDefinition(handle);
            var outer = type.GetDeclaringType();
            var name = md.GetString(type.Name);
            return outer.IsNil ? md.GetString(type.Namespace) + "." + name : FullName(outer) + "+" + name;
        }

        /// <summary>
        /// For a nested type the resolution scope is the enclosing type reference; for an outermost
        /// one it is the assembly or module. nodeOf gets null as the name, so a type of another
        /// assembly can be told apart from one defined here.
        /// </summary>
        private string Namespace(TypeReferenceHandle handle)
        {
            var type = md.GetTypeReference(handle);
            return type.ResolutionScope.Kind == HandleKind.TypeReference
                ? Namespace((TypeReferenceHandle)type.ResolutionScope)
                : nodeOf(md.GetString(type.Namespace), null);
        }

        /// <summary>
        /// Builds the text for messages only; edges do not depend on it. A generic method call is
        /// described by its method, a member by its parent plus its name, and a kind without a case
        /// by the name of the kind.
        /// </summary>
        public string Describe(EntityHandle handle) => handle.Kind switch
        {
            HandleKind.TypeDefinition => FullName((TypeDefinitionHandle)handle),
            HandleKind.TypeReference => md.GetString(md.GetTypeReference((TypeReferenceHandle)handle).Namespace) + "." + md.GetString(md.GetTypeReference((TypeReferenceHandle)handle).Name),
            HandleKind.MethodSpecification => Describe(md.GetMethodSpecification((MethodSpecificationHandle)handle).Method),
            HandleKind.MemberReference => Describe(md.GetMemberReference((MemberReferenceHandle)handle).Parent) + "." + md.GetString(md.GetMemberReference((MemberReferenceHandle)handle).Name),
            HandleKind.TypeSpecification => "a generic type over " + string.Join(", ", md.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(this, null).Select(Describe)),
            HandleKind.MethodDefinition => FullName(md.GetMethodDefinition((MethodDefinitionHandle)handle).GetDeclaringType()) + "." + md.GetString(md.GetMethodDefinition((MethodDefinitionHandle)handle).Name),
            HandleKind.FieldDefinition => FullName(md.GetFieldDefinition((FieldDefinitionHandle)handle).GetDeclaringType()) + "." + md.GetString(md.GetFieldDefinition((FieldDefinitionHandle)handle).Name),
            _ => handle.Kind.ToString(),
        };

        /// <summary>
        /// Recursive: a constructed type or a member is taken apart into simpler handles until just
        /// type definitions and references are left. A handle kind without a case yields nothing.
        /// </summary>
        public IEnumerable<(string Ns, string Type)> NamespacesOf(EntityHandle handle)
        {
            switch (handle.Kind)
            {
                case HandleKind.TypeDefinition:
                    yield return (Namespace((TypeDefinitionHandle)handle), FullName((TypeDefinitionHandle)handle));
                    break;
                case HandleKind.TypeReference:
                    yield return (Namespace((TypeReferenceHandle)handle), Describe(handle));
                    break;
                // Decoding gives the generic type and its arguments, or the element type of an
                // array, each resolved in turn.
                case HandleKind.TypeSpecification:
                    foreach (var t in md.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(this, null).ToList())
                        foreach (var ns in NamespacesOf(t)) yield return ns;
                    break;
                // Touching a field counts for the type that declares it and for the field's own
                // type, so using a value of a foreign type is noticed even if the code never
                // spells that type out.
                case HandleKind.FieldDefinition:
                    var field = md.GetFieldDefinition((FieldDefinitionHandle)handle);
                    yield return (Namespace(field.GetDeclaringType()), FullName(field.GetDeclaringType()));
                    foreach (var t in InSignature(field.Signature))
                        foreach (var ns in NamespacesOf(t)) yield return ns;
                    break;
                case HandleKind.MethodDefinition:
                    var method = md.GetMethodDefinition((MethodDefinitionHandle)handle);
                    yield return (Namespace(method.GetDeclaringType()), FullName(method.GetDeclaringType()));
                    foreach (var t in InSignature(method.Signature))
                        foreach (var ns in NamespacesOf(t)) yield return ns;
                    break;
                // A member reached through a reference, usually one of another assembly or of a
                // constructed generic type. The parent may itself be a type specification, hence
                // the recursion; the signature may be a field's or a method's, which InSignature
                // finds out.
                case HandleKind.MemberReference:
                    var member = md.GetMemberReference((MemberReferenceHandle)handle);
                    foreach (var ns in NamespacesOf(member.Parent)) yield return ns;
                    foreach (var t in InSignature(member.Signature))
                        foreach (var ns in NamespacesOf(t)) yield return ns;
                    break;
                // A generic method called with concrete type arguments: the arguments are named
                // nowhere but in this specification, so they are added to what the method itself
                // names.
                case HandleKind.MethodSpecification:
                    var generic = md.GetMethodSpecification((MethodSpecificationHandle)handle);
                    foreach (var ns in NamespacesOf(generic.Method)) yield return ns;
                    foreach (var t in generic.DecodeSignature(this, null).SelectMany(a => a).ToList())
                        foreach (var ns in NamespacesOf(t)) yield return ns;
                    break;
                // The operand of an indirect call through a function pointer, which has a
                // signature but no member.
                case HandleKind.StandaloneSignature:
                    foreach (var t in InSignature(md.GetStandaloneSignature((StandaloneSignatureHandle)handle).Signature))
                        foreach (var ns in NamespacesOf(t)) yield return ns;
                    break;
            }
        }

        /// <summary>The types a signature blob names, whatever its kind (field, method, property, locals, type).</summary>
        public IEnumerable<EntityHandle> InSignature(BlobHandle blob)
        {
            var decoder = new SignatureDecoder<IEnumerable<EntityHandle>, object?>(this, md, null);
            var r = md.GetBlobReader(blob);
            var header = r.ReadSignatureHeader();
            // The header was read just to learn the kind. The decoder methods expect to read it
            // themselves, so the reader goes back to the start.
            r.Reset();
            switch (header.Kind)
            {
                case SignatureKind.Method:
                case SignatureKind.Property:
                    var m = decoder.DecodeMethodSignature(ref r);
                    return m.ReturnType.Concat(m.ParameterTypes.SelectMany(p => p)).ToList();
                case SignatureKind.Field:
                    return decoder.DecodeFieldSignature(ref r).ToList();
                case SignatureKind.LocalVariables:
                    return decoder.DecodeLocalSignature(ref r).SelectMany(l => l).ToList();
                default:
                    // Fails loudly, since an empty answer would silently lose references.
                    throw new BadImageFormatException("unexpected signature kind " + header.Kind);
            }
        }

        /// <summary>
        /// For whatever names no type of its own. A type parameter stands for an argument that is
        /// counted where the generic is instantiated.
        /// </summary>
        private static readonly EntityHandle[] None = [];

        /// <summary>
        /// Arrays, references, pointers and pinned locals pass their element through: A.X[] names
        /// just what A.X names.
        /// </summary>
        public IEnumerable<EntityHandle> GetArrayType(IEnumerable<EntityHandle> elementType, ArrayShape shape) => elementType;
        public IEnumerable<EntityHandle> GetByReferenceType(IEnumerable<EntityHandle> elementType) => elementType;
        public IEnumerable<EntityHandle> GetFunctionPointerType(MethodSignature<IEnumerable<EntityHandle>> signature) =>
            signature.ReturnType.Concat(signature.ParameterTypes.SelectMany(p => p));
        /// <summary>
        /// A dictionary from string to a list of A.X yields the dictionary type, the list type and
        /// A.X; string is a primitive here and adds nothing.
        /// </summary>
        public IEnumerable<EntityHandle> GetGenericInstantiation(IEnumerable<EntityHandle> genericType, ImmutableArray<IEnumerable<EntityHandle>> typeArguments) =>
            genericType.Concat(typeArguments.SelectMany(a => a));
        public IEnumerable<EntityHandle> GetGenericMethodParameter(object? genericContext, int index) => None;
        public IEnumerable<EntityHandle> GetGenericTypeParameter(object? genericContext, int index) => None;
        /// <summary>
        /// The modifier, such as the marker on init-only setters, is left out; just the type it
        /// decorates counts.
        /// </summary>
        public IEnumerable<EntityHandle> GetModifiedType(IEnumerable<EntityHandle> modifier, IEnumerable<EntityHandle> unmodifiedType, bool isRequired) => unmodifiedType;
        public IEnumerable<EntityHandle> GetPinnedType(IEnumerable<EntityHandle> elementType) => elementType;
        public IEnumerable<EntityHandle> GetPointerType(IEnumerable<EntityHandle> elementType) => elementType;
        /// <summary>
        /// Built-in types such as int, string and object are type codes without a handle, so they
        /// add no edge to System.
        /// </summary>
        public IEnumerable<EntityHandle> GetPrimitiveType(PrimitiveTypeCode typeCode) => None;
        public IEnumerable<EntityHandle> GetSZArrayType(IEnumerable<EntityHandle> elementType) => elementType;
        public IEnumerable<EntityHandle> GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) => [handle];
        public IEnumerable<EntityHandle> GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => [handle];
        /// <summary>
        /// Returned undecoded; NamespacesOf decodes the specification when it reaches this handle.
        /// </summary>
        public IEnumerable<EntityHandle> GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind) => [handle];
    }
}
