/*
 * Maps each top-level type of an assembly to the types it names, by reading metadata and IL
 * without loading the assembly for execution. Read hands each type definition to a Collector,
 * which writes into the set of the outermost type. Handles found on the way go through Entity,
 * which adds plain types to the set and has composite ones decoded. The decoder calls back into
 * the same Collector, and those callbacks lead to Entity again. The set is the real result; the
 * values returned by the callbacks are ignored.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Skirmish.Game.Tests.Architecture;

/// <summary>A type as another type names it: the assembly it lives in, its namespace and its name.</summary>
internal readonly record struct TypeName(string Assembly, string Namespace, string Name)
{
    /// <summary>
    /// Seen in the failure list of the room-library check, where the assembly shows which library a
    /// type comes from.
    /// </summary>
    public override string ToString() => $"{Namespace}.{Name} [{Assembly}]";
}

/// <summary>
/// Reads a compiled assembly and lists, for each of its top-level types, every type it names: in its
/// base type, interfaces, fields, signatures, attributes, locals and the tokens of its method bodies.
/// Nested types (closures and state machines included) count for the type they sit in, so a lambda's
/// use is its writer's use. Reading the metadata sees what `var` and fully qualified names hide from the
/// `using` lines.
/// </summary>
internal static class TypeUses
{
    public static IReadOnlyDictionary<TypeName, HashSet<TypeName>> Read(string assemblyPath)
    {
        // Metadata and method bodies are read out of the reader's memory, so both objects must
        // stay open until the loop ends. The result holds only strings and can outlive them.
        using var stream = File.OpenRead(assemblyPath);
        using var pe = new PEReader(stream);
        var md = pe.GetMetadataReader();
        // Types defined here get this as their assembly name, the counterpart of the name that a
        // reference to another assembly carries.
        var self = md.GetString(md.GetAssemblyDefinition().Name);
        var result = new Dictionary<TypeName, HashSet<TypeName>>();
        foreach (var handle in md.TypeDefinitions)
        {
            // Nested types are listed as entries of their own. A closure class inside Foo also
            // yields Foo as owner, so both fill one set.
            var owner = Name(md, self, handle);
            if (!result.TryGetValue(owner, out var uses))
                result[owner] = uses = [];
            new Collector(md, pe, self, uses).Type(handle);
        }
        return result;
    }

    /// <summary>The outermost type's name: a nested type has no namespace of its own.</summary>
    private static TypeName Name(MetadataReader md, string self, TypeDefinitionHandle handle)
    {
        var def = md.GetTypeDefinition(handle);
        while (!def.GetDeclaringType().IsNil)
            def = md.GetTypeDefinition(def.GetDeclaringType());
        return new TypeName(self, md.GetString(def.Namespace), md.GetString(def.Name));
    }

    /// <summary>
    /// The scope of a nested type's reference is the reference of its enclosing type, so the loop
    /// climbs to the outermost one. If that one's scope is an assembly reference, it names the
    /// assembly; any other scope is counted as this assembly.
    /// </summary>
    private static TypeName Name(MetadataReader md, string self, TypeReferenceHandle handle)
    {
        var reference = md.GetTypeReference(handle);
        while (reference.ResolutionScope.Kind == HandleKind.TypeReference)
            reference = md.GetTypeReference((TypeReferenceHandle)reference.ResolutionScope);
        var assembly = reference.ResolutionScope.Kind == HandleKind.AssemblyReference
            ? md.GetString(md.GetAssemblyReference((AssemblyReferenceHandle)reference.ResolutionScope).Name)
            : self;
        return new TypeName(assembly, md.GetString(reference.Namespace), md.GetString(reference.Name));
    }

    /// <summary>
    /// Tells how an opcode's operand is laid out. It is filled by reflection from the public static
    /// fields of OpCodes and keyed by the opcode's signed 16-bit value, which Body must rebuild
    /// exactly.
    /// </summary>
    private static readonly Dictionary<short, OperandType> Operands = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(op => op.Value, op => op.OperandType);

    /// <summary>
    /// Acts as the provider for the library's signature decoders, which call it for the types they
    /// meet. Types are gathered in uses as a side effect, so bool is only a filler result and the
    /// context is passed as null.
    /// </summary>
    private sealed class Collector(MetadataReader md, PEReader pe, string self, HashSet<TypeName> uses)
        : ISignatureTypeProvider<bool, object?>
    {
        public void Type(TypeDefinitionHandle handle)
        {
            var def = md.GetTypeDefinition(handle);
            // Nil for an interface, which Entity ignores.
            Entity(def.BaseType);
            foreach (var i in def.GetInterfaceImplementations())
                Entity(md.GetInterfaceImplementation(i).Interface);
            // A constraint such as where T : Foo is stored with the generic parameter and appears
            // in no signature, so it needs its own pass.
            foreach (var p in def.GetGenericParameters())
                foreach (var c in md.GetGenericParameter(p).GetConstraints())
                    Entity(md.GetGenericParameterConstraint(c).Type);
            Attributes(def.GetCustomAttributes());
            foreach (var f in def.GetFields())
            {
                var field = md.GetFieldDefinition(f);
                // The returned value is dropped; decoding is done for the callbacks it triggers.
                field.DecodeSignature(this, null);
                Attributes(field.GetCustomAttributes());
            }
            foreach (var p in def.GetProperties())
            {
                var property = md.GetPropertyDefinition(p);
                property.DecodeSignature(this, null);
                Attributes(property.GetCustomAttributes());
            }
            foreach (var e in def.GetEvents())
            {
                var ev = md.GetEventDefinition(e);
                Entity(ev.Type);
                Attributes(ev.GetCustomAttributes());
            }
            // Covers explicit interface implementations: the declaration is the interface's
            // method, and Entity follows it to the interface.
            foreach (var m in def.GetMethodImplementations())
                Entity(md.GetMethodImplementation(m).MethodDeclaration);
            foreach (var m in def.GetMethods())
                Method(m);
        }

        private void Method(MethodDefinitionHandle handle)
        {
            var method = md.GetMethodDefinition(handle);
            method.DecodeSignature(this, null);
            Attributes(method.GetCustomAttributes());
            foreach (var p in method.GetParameters())
                Attributes(md.GetParameter(p).GetCustomAttributes());
            // Abstract and interface methods without a body have address 0, so there is no IL to
            // read.
            if (method.RelativeVirtualAddress == 0)
                return;
            var body = pe.GetMethodBody(method.RelativeVirtualAddress);
            // Nil when the method has no locals. This is where the type of a var shows up even if
            // no other signature names it.
            if (!body.LocalSignature.IsNil)
                md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(this, null);
            // A finally block has no catch type, so its handle is nil and is ignored.
            foreach (var region in body.ExceptionRegions)
                Entity(region.CatchType);
            Body(body.GetILReader());
        }

        /// <summary>
        /// Walks the IL one instruction at a time, an opcode and then its operand. Each operand
        /// must be consumed to its exact length, or the next opcode would be read from the middle
        /// of one.
        /// </summary>
        private void Body(BlobReader il)
        {
            while (il.RemainingBytes > 0)
            {
                short code = il.ReadByte();
                // 0xFE starts a two-byte opcode. For ceq the bytes FE 01 become 0xFE01, which is
                // -511 as a signed short and matches the key in Operands.
                if (code == 0xFE)
                    code = unchecked((short)(0xFE00 | il.ReadByte()));
                // Opcodes without an operand match no case, and the loop goes straight on to the
                // next byte.
                switch (Operands[code])
                {
                    case OperandType.InlineField:
                    case OperandType.InlineMethod:
                    case OperandType.InlineTok:
                    case OperandType.InlineType:
                        // The operand is a four-byte metadata token. InlineTok can hold a type,
                        // field or method, and Entity sorts that out by kind.
                        Entity(MetadataTokens.EntityHandle(il.ReadInt32()));
                        break;
                    case OperandType.InlineSig:
                        // The calli instruction names no method, only a signature, so its types
                        // are taken from there.
                        var sig = md.GetStandaloneSignature((StandaloneSignatureHandle)MetadataTokens.EntityHandle(il.ReadInt32()));
                        sig.DecodeMethodSignature(this, null);
                        break;
                    case OperandType.InlineSwitch:
                        // A count comes first, then that many four-byte targets, so 3 targets mean
                        // 12 more bytes. The count is read into a variable first because reading
                        // it moves Offset too.
                        var targets = il.ReadInt32();
                        il.Offset += 4 * targets;
                        break;
                    case OperandType.InlineI8:
                    case OperandType.InlineR:
                        il.Offset += 8;
                        break;
                    // Four-byte operands that name no type: branch distances, integers, string
                    // tokens and floats.
                    case OperandType.InlineBrTarget:
                    case OperandType.InlineI:
                    case OperandType.InlineString:
                    case OperandType.ShortInlineR:
                        il.Offset += 4;
                        break;
                    case OperandType.InlineVar:
                        il.Offset += 2;
                        break;
                    case OperandType.ShortInlineBrTarget:
                    case OperandType.ShortInlineI:
                    case OperandType.ShortInlineVar:
                        il.Offset += 1;
                        break;
                }
            }
        }

        private void Attributes(CustomAttributeHandleCollection attributes)
        {
            // An attribute is stored by its constructor, and Entity goes from there to the
            // attribute class. Argument values are not read.
            foreach (var a in attributes)
                Entity(md.GetCustomAttribute(a).Constructor);
        }

        /// <summary>
        /// Reduces a handle of any listed kind to the types behind it. Nil is accepted, so callers
        /// need not check, and other kinds are ignored.
        /// </summary>
        private void Entity(EntityHandle handle)
        {
            if (handle.IsNil)
                return;
            switch (handle.Kind)
            {
                case HandleKind.TypeDefinition:
                    uses.Add(Name(md, self, (TypeDefinitionHandle)handle));
                    break;
                case HandleKind.TypeReference:
                    uses.Add(Name(md, self, (TypeReferenceHandle)handle));
                    break;
                case HandleKind.TypeSpecification:
                    // A composite type such as List<Foo> or Foo[] has no name of its own; decoding
                    // it reports its parts through the callbacks.
                    md.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(this, null);
                    break;
                case HandleKind.FieldDefinition:
                    // A member defined in this assembly counts as a use of its declaring type. The
                    // types in its signature are counted for that type when Type walks it.
                    Entity(md.GetFieldDefinition((FieldDefinitionHandle)handle).GetDeclaringType());
                    break;
                case HandleKind.MethodDefinition:
                    Entity(md.GetMethodDefinition((MethodDefinitionHandle)handle).GetDeclaringType());
                    break;
                case HandleKind.MethodSpecification:
                    // A call to a generic method: the method leads to its declaring type, and the
                    // signature holds the type arguments.
                    var spec = md.GetMethodSpecification((MethodSpecificationHandle)handle);
                    Entity(spec.Method);
                    spec.DecodeSignature(this, null);
                    break;
                case HandleKind.MemberReference:
                    // A member reached by reference, typically in another assembly. The types in
                    // its signature count too, so calling a method that returns a library type is
                    // a use even if the result is ignored.
                    var member = md.GetMemberReference((MemberReferenceHandle)handle);
                    Entity(member.Parent);
                    // Field and method signatures are encoded differently, and the wrong decoder
                    // would reject the data.
                    if (member.GetKind() == MemberReferenceKind.Field)
                        member.DecodeFieldSignature(this, null);
                    else
                        member.DecodeMethodSignature(this, null);
                    break;
            }
        }

        /// <summary>
        /// With the two callbacks below, this is where a decoded signature feeds named types back
        /// into Entity.
        /// </summary>
        public bool GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind)
        {
            Entity(handle);
            return true;
        }

        public bool GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind)
        {
            Entity(handle);
            return true;
        }

        public bool GetTypeFromSpecification(MetadataReader reader, object? context, TypeSpecificationHandle handle, byte rawTypeKind)
        {
            Entity(handle);
            return true;
        }

        /// <summary>
        /// These add nothing, because the decoder has already reported the parts: for
        /// List&lt;Foo&gt; it reports List, then Foo, and only then the instantiation. Generic
        /// parameters stand for no concrete type.
        /// </summary>
        public bool GetArrayType(bool elementType, ArrayShape shape) => true;
        public bool GetByReferenceType(bool elementType) => true;
        public bool GetFunctionPointerType(MethodSignature<bool> signature) => true;
        public bool GetGenericInstantiation(bool genericType, ImmutableArray<bool> typeArguments) => true;
        public bool GetGenericMethodParameter(object? context, int index) => true;
        public bool GetGenericTypeParameter(object? context, int index) => true;
        public bool GetModifiedType(bool modifier, bool unmodifiedType, bool isRequired) => true;
        public bool GetPinnedType(bool elementType) => true;
        public bool GetPointerType(bool elementType) => true;
        /// <summary>
        /// Built-in types such as int and string are encoded as codes in a signature, without a
        /// handle, and are not recorded.
        /// </summary>
        public bool GetPrimitiveType(PrimitiveTypeCode typeCode) => true;
        public bool GetSZArrayType(bool elementType) => true;
    }
}
