using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Skychase.Generators;

/// <summary>Writes the partial declaration of one content type with its tables and its copy and reset code.</summary>
internal sealed class TypeWriter
{
    private const string Core = "global::Skychase.Platform.Core", Data = "global::Skychase.Platform.Data";

    private static readonly string[] HookNames =
    {
        "OnCreate:Create", "OnEnable:Enable", "OnDisable:Disable", "OnFirstFrame:FirstFrame", "OnFrame:Frame",
        "OnLateFrame:LateFrame", "OnPhysicsStep:PhysicsStep", "OnTriggerEnter:TriggerEnter", "OnTriggerStay:TriggerStay",
        "OnTriggerExit:TriggerExit", "OnCollisionEnter:CollisionEnter", "OnRemove:Remove", "OnPrepare:Prepare",
    };

    private readonly INamedTypeSymbol type;
    private readonly KindTable kinds;
    private readonly KnownTypes known;
    private readonly string self;
    private readonly StringBuilder s = new();
    private int indent;

    public TypeWriter(INamedTypeSymbol type, KindTable kinds)
    {
        this.type = type;
        this.kinds = kinds;
        known = kinds.Known;
        self = ContentTypeGenerator.Name(type);
    }

    // The members of the type, as the tables see them.

    /// <summary>A field scene data sets and a copy carries, or (on a record) a public settable property it sets.</summary>
    private sealed class ContentField
    {
        public ContentField(ISymbol symbol, FieldType field, string key, Write write)
        {
            Symbol = symbol;
            Field = field;
            Key = key;
            Write = write;
        }

        public ISymbol Symbol { get; }
        public FieldType Field { get; }
        public string Key { get; }
        public Write Write { get; }
        public bool IsProperty => Symbol is IPropertySymbol;
    }

    /// <summary>How generated code sets a member outside a constructor.</summary>
    private enum Write
    {
        /// <summary>An assignment.</summary>
        Direct,
        /// <summary>A readonly field, set through a reference to it (content may set it; the constructor gives the rest).</summary>
        ReadOnlyField,
        /// <summary>An init-only property, through its accessor bound by the compiler (<c>UnsafeAccessor</c>).</summary>
        InitAccessor,
        /// <summary>Can't be set again: a get-only auto-property.</summary>
        None,
    }

    /// <summary>State the type keeps for itself ([RuntimeOnly] fields, auto-properties, events): a copy starts it as the constructor does.</summary>
    private sealed class RuntimeState
    {
        public RuntimeState(string access, ITypeSymbol valueType, Write write, ResetKind reset, bool counted)
        {
            Access = access;
            ValueType = valueType;
            Write = write;
            Reset = reset;
            Counted = counted;
        }

        public string Access { get; }
        public ITypeSymbol ValueType { get; }
        public Write Write { get; }
        public ResetKind Reset { get; }
        /// <summary>A collection (it has a Count), which a fresh instance must hold empty.</summary>
        public bool Counted { get; }
        /// <summary>Set only by the constructor: a readonly field or a property without a setter.</summary>
        public bool IsReadOnly => Write is Write.ReadOnlyField or Write.None;
        public bool IsValue => ValueType.IsValueType || ValueType.SpecialType == SpecialType.System_String;

        /// <summary>
        /// On a fresh instance, what must hold for a used one to be put back to its state without
        /// allocating (null for nothing to ask): references start null, arrays empty, collections empty.
        /// </summary>
        public string? FreshCheck => Reset switch
        {
            ResetKind.Assign or ResetKind.Keep when !IsValue => $"this.{Access} is null",
            ResetKind.EmptyArray => $"(this.{Access} is null || this.{Access}.Length == 0)",
            ResetKind.Clear when Counted => $"(this.{Access} is null || this.{Access}.Count == 0)",
            _ => null,
        };
    }

    private (List<ContentField> Content, List<RuntimeState> Runtime) Members(bool record)
    {
        var content = new List<ContentField>();
        var runtime = new List<RuntimeState>();
        foreach (var member in type.GetMembers())
        {
            switch (member)
            {
                case IFieldSymbol { IsStatic: false, IsConst: false, IsImplicitlyDeclared: false } f:
                    var write = f.IsReadOnly ? Write.ReadOnlyField : Write.Direct;
                    if (known.Has(f, known.RuntimeOnly)) runtime.Add(State(f.Name, f.Type, write));
                    else content.Add(new ContentField(f, kinds.Of(f.Type), KeyOf(f, f.Name), write));
                    break;
                case IPropertySymbol { IsStatic: false, IsIndexer: false } p when record && IsContentProperty(p):
                    // A public settable property of a record is content, as a file writes it: in camel case.
                    // A copy carries an auto-property's value; one with code of its own, the fields behind it.
                    content.Add(new ContentField(p, kinds.Of(p.Type), KeyOf(p, char.ToLowerInvariant(p.Name[0]) + p.Name.Substring(1)), WriteOf(p)));
                    break;
                case IPropertySymbol { IsStatic: false, IsIndexer: false } p when IsAutoProperty(p):
                    runtime.Add(State(p.Name, p.Type, WriteOf(p)));
                    break;
                case IEventSymbol { IsStatic: false } e when IsFieldLike(e):
                    runtime.Add(State(e.Name, e.Type, Write.Direct));
                    break;
            }
        }
        return (content, runtime);
    }

    private RuntimeState State(string access, ITypeSymbol valueType, Write write) =>
        new(access, valueType, write, kinds.ResetOf(valueType, settable: write is not (Write.ReadOnlyField or Write.None)),
            !valueType.IsValueType && kinds.IsCollection(valueType));

    private static bool IsContentProperty(IPropertySymbol p) =>
        p.DeclaredAccessibility == Accessibility.Public && p.SetMethod is { DeclaredAccessibility: Accessibility.Public };

    private static Write WriteOf(IPropertySymbol p) =>
        p.SetMethod == null ? Write.None : p.SetMethod.IsInitOnly ? Write.InitAccessor : Write.Direct;

    /// <summary>The statement that sets <paramref name="member"/> of <paramref name="target"/>; init-only properties through their accessors.</summary>
    private string Set(string target, string member, Write write, string value) => write switch
    {
        Write.ReadOnlyField => $"global::System.Runtime.CompilerServices.Unsafe.AsRef(in {target}.{Identifier(member)}) = {value}",
        Write.InitAccessor => $"{InitAccessor(member)}({target}, {value})",
        _ => $"{target}.{Identifier(member)} = {value}",
    };

    private readonly List<(string Member, string Type)> initAccessors = new();

    private string InitAccessor(string member)
    {
        if (!initAccessors.Any(a => a.Member == member))
        {
            var p = type.GetMembers(member).OfType<IPropertySymbol>().First();
            initAccessors.Add((member, ContentTypeGenerator.Name(p.Type)));
        }
        return "Init_" + member;
    }

    private void InitAccessors()
    {
        foreach (var (member, valueType) in initAccessors)
        {
            Line();
            Line($"[global::System.Runtime.CompilerServices.UnsafeAccessor(global::System.Runtime.CompilerServices.UnsafeAccessorKind.Method, Name = \"set_{member}\")]");
            Line($"private static extern void Init_{member}({self} target, {valueType} value);");
        }
    }

    private string KeyOf(ISymbol member, string fallback) =>
        known.Find(member, known.ContentKey) is { ConstructorArguments: { Length: 1 } args } && args[0].Value is string key ? key : fallback;

    private static bool IsAutoProperty(IPropertySymbol p)
    {
        if (p.IsAbstract || p.IsExtern) return false;
        foreach (var r in p.DeclaringSyntaxReferences)
            if (r.GetSyntax() is not PropertyDeclarationSyntax { ExpressionBody: null, AccessorList: { } accessors }
                || accessors.Accessors.Any(a => a.Body != null || a.ExpressionBody != null))
                return false;
        return p.DeclaringSyntaxReferences.Length > 0;
    }

    private static bool IsFieldLike(IEventSymbol e) =>
        e.DeclaringSyntaxReferences.Any(r => r.GetSyntax() is VariableDeclaratorSyntax);

    // Components.

    public string Component()
    {
        var (content, runtime) = Members(record: false);
        var baseType = type.BaseType!;
        var hasBase = !SymbolEqualityComparer.Default.Equals(baseType, known.Component);
        var access = known.SeesEngineInternals ? "protected internal" : "protected";
        Open();
        Line("/// <summary>What the build knows of this class: its content fields, hooks, calls by name and companions.</summary>");
        Line("[global::System.ComponentModel.EditorBrowsable(global::System.ComponentModel.EditorBrowsableState.Never)]");
        Line($"public static {(hasBase ? "new " : "")}{Core}.ComponentType GeneratedMetadata {{ get; }} = new(");
        indent++;
        Line($"typeof({self}), \"{type.Name}\", \"{FullName()}\",");
        Line($"{(hasBase ? ContentTypeGenerator.Name(baseType) + ".GeneratedMetadata" : "null")},");
        Line($"{Hooks()},");
        Line($"{Creator()},");
        Table(content);
        Line(",");
        Calls();
        Line(",");
        Line($"new global::System.Type[] {{ {string.Join(", ", Companions())} }});");
        indent--;
        Line();
        Line($"{access} override {Core}.ComponentType Metadata => GeneratedMetadata;");

        // One copy of the content fields, used by a spawn's new copy and by a pooled copy's reset alike.
        Line();
        Line($"{access} override void CopyContent({Core}.Component from, {Core}.CopyMap map)");
        Block(() =>
        {
            if (hasBase) Line("base.CopyContent(from, map);");
            if (content.Count == 0) return;
            Line($"var source = ({self})from;");
            foreach (var f in content) Assign("this", f.Symbol.Name, f.Write, Copy(f.Field, $"source.{Identifier(f.Symbol.Name)}", $"this.{Identifier(f.Symbol.Name)}"));
        });

        Line();
        Line("/// <summary>On a fresh instance: whether a used one can be put back to this state without allocating.</summary>");
        Line($"{access} override bool CanResetInPlace()");
        Block(() =>
        {
            var checks = new List<string>();
            if (hasBase) checks.Add("base.CanResetInPlace()");
            foreach (var f in content)
                if (!f.Field.CopiesInPlace) checks.Add("false");
                else checks.AddRange(f.Field.RecordsInPlace);
            foreach (var r in runtime)
                if (r.FreshCheck is { } check) checks.Add(check);
            Line($"return {(checks.Count == 0 ? "true" : string.Join("\n            && ", checks.Distinct()))};");
        });

        Line();
        Line($"{access} override void ResetRuntimeState({Core}.Component prototype)");
        Block(() =>
        {
            if (hasBase) Line("base.ResetRuntimeState(prototype);");
            var resets = runtime.Where(r => r.Reset != ResetKind.Keep).ToList();
            if (resets.Count == 0) return;
            Line($"var fresh = ({self})prototype;");
            foreach (var r in resets)
                if (r.Reset == ResetKind.Clear) Line($"this.{r.Access}?.Clear();");
                else Line(Set("this", r.Access, r.Write, $"fresh.{r.Access}") + ";");
        });
        InitAccessors();
        Close();
        return s.ToString();
    }

    private string Hooks()
    {
        var hooks = new List<string>();
        foreach (var entry in HookNames)
        {
            var parts = entry.Split(':');
            if (type.GetMembers(parts[0]).OfType<IMethodSymbol>().Any(m => m.IsOverride && OverridesComponent(m)))
                hooks.Add($"{Core}.Hooks.{parts[1]}");
        }
        return hooks.Count == 0 ? $"{Core}.Hooks.None" : string.Join(" | ", hooks);
    }

    private bool OverridesComponent(IMethodSymbol method)
    {
        var m = method;
        while (m.OverriddenMethod != null) m = m.OverriddenMethod;
        return SymbolEqualityComparer.Default.Equals(m.ContainingType, known.Component);
    }

    /// <summary>A new instance, as content and spawns make one: through a public parameterless constructor, else none.</summary>
    private string Creator()
    {
        if (type.IsAbstract) return "null";
        var ctor = type.InstanceConstructors.FirstOrDefault(c => c.Parameters.Length == 0);
        return ctor is { DeclaredAccessibility: Accessibility.Public } ? $"static () => new {self}()" : "null";
    }

    private IEnumerable<string> Companions()
    {
        if (known.RequiresComponent == null) yield break;
        foreach (var a in type.GetAttributes())
            if (SymbolEqualityComparer.Default.Equals(a.AttributeClass, known.RequiresComponent) && a.ConstructorArguments.Length == 1 && a.ConstructorArguments[0].Value is ITypeSymbol t)
                yield return $"typeof({ContentTypeGenerator.Name(t)})";
    }

    /// <summary>The methods a delayed call, a message or a button may name: instance methods of this class with no parameter or one.</summary>
    private void Calls()
    {
        var byName = new List<(string Name, IMethodSymbol? None, IMethodSymbol? One)>();
        foreach (var m in type.GetMembers().OfType<IMethodSymbol>())
        {
            if (m.MethodKind != MethodKind.Ordinary || m.IsStatic || m.IsGenericMethod || m.Parameters.Length > 1 || m.ReturnsByRef || m.ReturnsByRefReadonly) continue;
            if (m.Parameters.Length == 1 && (m.Parameters[0].RefKind != RefKind.None || m.Parameters[0].Type.IsRefLikeType || m.Parameters[0].Type.TypeKind == TypeKind.Pointer)) continue;
            if (m.ReturnType.IsRefLikeType) continue;
            var i = byName.FindIndex(e => e.Name == m.Name);
            if (i < 0) byName.Add((m.Name, m.Parameters.Length == 0 ? m : null, m));
            else if (m.Parameters.Length == 0 && byName[i].None == null) byName[i] = (m.Name, m, byName[i].One);
        }
        Line($"new {Core}.CallByName[]");
        Line("{");
        indent++;
        foreach (var (name, none, one) in byName)
        {
            var call = none == null ? "null" : $"static c => (({self})c).{Identifier(name)}()";
            var message = one == null || one.Parameters.Length == 0 ? "null"
                : $"static (c, argument) => (({self})c).{Identifier(name)}({Core}.CallArguments.Convert<{ContentTypeGenerator.Name(one.Parameters[0].Type)}>(argument))";
            Line($"new(\"{name}\", {call}, {message}),");
        }
        indent--;
        Line("}");
    }

    // Records and settings files.

    public string Record()
    {
        var (content, runtime) = Members(record: true);
        var baseType = type.BaseType;
        var hasBase = baseType != null && baseType.SpecialType != SpecialType.System_Object && (KindTable.IsRecord(baseType) || known.IsSettingsFile(baseType));
        Open();
        Line("/// <summary>What the build knows of this type: the members content sets, and how a copy carries its values.</summary>");
        Line("[global::System.ComponentModel.EditorBrowsable(global::System.ComponentModel.EditorBrowsableState.Never)]");
        Line($"public static {(hasBase ? "new " : "")}{Core}.RecordType GeneratedMetadata {{ get; }} = new(");
        indent++;
        Line($"typeof({self}), \"{type.Name}\",");
        Line($"{(hasBase ? ContentTypeGenerator.Name(baseType!) + ".GeneratedMetadata" : "null")},");
        var ctor = type.InstanceConstructors.FirstOrDefault(c => c.Parameters.Length == 0);
        Line(type.IsAbstract ? "null," : ctor != null ? $"static () => new {self}(){RequiredMembers(ctor)}," : $"static () => ({self})global::System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(typeof({self})),");
        Table(content);
        Line(",");
        // Every field of a copy's own record: content by its kind, runtime state as the source holds it (copies share it).
        var fields = content.Where(f => !f.IsProperty).ToList();
        var autoProperties = content.Where(f => f.IsProperty && IsAutoProperty((IPropertySymbol)f.Symbol)).ToList();
        Line("static (from, to, map) =>");
        Block(() =>
        {
            // A record struct is copied whole with its holder.
            if (type.IsValueType || fields.Count + autoProperties.Count + runtime.Count(r => !r.IsReadOnly) == 0) return;
            Line($"var source = ({self})from;");
            Line($"var copy = ({self})to;");
            foreach (var f in fields.Concat(autoProperties))
                Assign("copy", f.Symbol.Name, f.Write, Copy(f.Field, $"source.{Identifier(f.Symbol.Name)}", $"copy.{Identifier(f.Symbol.Name)}"));
            foreach (var r in runtime.Where(r => !r.IsReadOnly)) Line(Set("copy", r.Access, r.Write, $"source.{r.Access}") + ";");
        }, ",");
        var inPlace = new List<string>();
        foreach (var f in fields.Concat(autoProperties))
            if (!f.Field.CopiesInPlace) inPlace.Add("false");
            else inPlace.AddRange(f.Field.RecordsInPlace);
        // A value that can't be set again (a get-only auto-property) is one a copy can't be given.
        if (runtime.Any(r => r.IsReadOnly && !r.IsValue)) inPlace.Add("false");
        Line($"static () => {(inPlace.Count == 0 ? "true" : string.Join(" && ", inPlace.Distinct()))});");
        indent--;
        InitAccessors();
        Close();
        return s.ToString();
    }

    // The content table.

    private void Table(List<ContentField> content)
    {
        Line($"new {Data}.ContentMember[]");
        Line("{");
        indent++;
        foreach (var f in content)
        {
            var name = Identifier(f.Symbol.Name);
            var typeName = f.Field.Name;
            // A record struct is set inside its box, which the reader hands back to the field that holds it.
            var target = type.IsValueType ? $"global::System.Runtime.CompilerServices.Unsafe.Unbox<{self}>(o)" : $"(({self})o)";
            var set = $"static (o, v) => {Set(target, f.Symbol.Name, f.Write, $"({typeName})v!")}";
            var extras = new List<string>();
            if (Attribute(f.Symbol, known.ValueRange) is { } range) extras.Add($"range: {range}");
            if (Attribute(f.Symbol, known.Length) is { } length) extras.Add($"length: {length}");
            if (known.Has(f.Symbol, known.Required)) extras.Add("required: true");
            Line($"new(\"{f.Symbol.Name}\", \"{f.Key}\", {Shape(f.Field)}, static o => (({self})o).{name}, {set}{string.Concat(extras.Select(e => ", " + e))}),");
        }
        indent--;
        Line("}");
    }

    /// <summary>The value shape the reader reads a field's value by.</summary>
    private string Shape(FieldType f)
    {
        var t = f.Name;
        return f.Kind switch
        {
            ValueKind.Text => $"{Data}.ValueShape.Text",
            ValueKind.Boolean => $"{Data}.ValueShape.Boolean",
            ValueKind.Integer => $"{Data}.ValueShape.Integer(typeof({t}))",
            ValueKind.Real => $"{Data}.ValueShape.Real(typeof({t}))",
            ValueKind.Enum => $"{Data}.ValueShape.Enum<{t}>(flags: {(f.Symbol.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == "System.FlagsAttribute") ? "true" : "false")})",
            ValueKind.Vector2 => $"{Data}.ValueShape.Vector2",
            ValueKind.Vector3 => $"{Data}.ValueShape.Vector3",
            ValueKind.Vector4 => $"{Data}.ValueShape.Vector4",
            ValueKind.Rotation => $"{Data}.ValueShape.Rotation",
            ValueKind.Color => $"{Data}.ValueShape.Color",
            ValueKind.Array => $"{Data}.ValueShape.Array<{f.Element!.Name}>({Shape(f.Element)})",
            ValueKind.List => $"{Data}.ValueShape.List<{f.Element!.Name}>({Shape(f.Element)})",
            ValueKind.Map => $"{Data}.ValueShape.Map<{f.Element!.Name}>({Shape(f.Element)})",
            ValueKind.Nullable => $"{Data}.ValueShape.Nullable(typeof({t}), {Shape(f.Element!)})",
            ValueKind.Object => $"{Data}.ValueShape.Object",
            ValueKind.Transform => $"{Data}.ValueShape.Transform",
            ValueKind.Component => $"{Data}.ValueShape.Component(typeof({t}))",
            ValueKind.Asset => $"{Data}.ValueShape.Asset<{t}>()",
            ValueKind.Binding => $"{Data}.ValueShape.Binding",
            ValueKind.Record => $"{Data}.ValueShape.Record(typeof({t}), static () => {t}.GeneratedMetadata)",
            _ => $"{Data}.ValueShape.Unsupported(typeof({Unannotated(f.Symbol)}))",
        };
    }

    private static string Unannotated(ITypeSymbol t) => ContentTypeGenerator.Name(t.WithNullableAnnotation(NullableAnnotation.NotAnnotated));

    // Copies.

    /// <summary>The expression that gives a copy its value of a field: <paramref name="source"/> is the source's, <paramref name="own"/> the copy's (whose containers a reset refills).</summary>
    private string Copy(FieldType f, string source, string own, string map = "map") => f.Copy switch
    {
        CopyKind.Plain => source,
        CopyKind.Hierarchy => $"{map}.Map({source})",
        CopyKind.Record => $"{map}.Record({source}, {own}, {f.Name}.GeneratedMetadata)",
        CopyKind.Container => f.Kind switch
        {
            ValueKind.Array => $"{map}.Array({source}, {own}{Element(f.Element!)})",
            ValueKind.List => $"{map}.List({source}, {own}{Element(f.Element!)})",
            _ => $"{map}.Dictionary({source}, {own}{Element(f.Element!)})",
        },
        _ => $"({f.Name}){map}.Any({source})",
    };

    /// <summary>How a container's element is copied: nothing to say for plain values, else a function of the source's element and the copy's own at its place.</summary>
    private string Element(FieldType e) => e.Copy == CopyKind.Plain ? "" : $", static (e, own, m) => {Copy(e, "e", "own", "m")}";

    private void Assign(string target, string member, Write write, string value)
    {
        if (write == Write.None || value == $"{target}.{Identifier(member)}") return;
        Line(Set(target, member, write, value) + ";");
    }

    /// <summary>An object initializer giving the type's required members their defaults, as a reader fills them in after (none for a constructor that sets them).</summary>
    private static string RequiredMembers(IMethodSymbol ctor)
    {
        if (ctor.GetAttributes().Any(a => a.AttributeClass?.Name == "SetsRequiredMembersAttribute")) return "";
        var required = new List<string>();
        for (var t = ctor.ContainingType; t != null; t = t.BaseType)
            foreach (var m in t.GetMembers())
                if (m is IPropertySymbol { IsRequired: true } or IFieldSymbol { IsRequired: true } && !required.Contains(m.Name)) required.Add(m.Name);
        return required.Count == 0 ? "" : " { " + string.Join(", ", required.Select(r => $"{Identifier(r)} = default!")) + " }";
    }

    // Attributes, as the code that reads them would construct them.

    private string? Attribute(ISymbol symbol, INamedTypeSymbol? attribute)
    {
        if (known.Find(symbol, attribute) is not { AttributeClass: { } cls } a) return null;
        var args = string.Join(", ", a.ConstructorArguments.Select(Literal));
        var named = a.NamedArguments.Length == 0 ? "" : " { " + string.Join(", ", a.NamedArguments.Select(n => $"{n.Key} = {Literal(n.Value)}")) + " }";
        return $"new {ContentTypeGenerator.Name(cls)}({args}){named}";
    }

    private static string Literal(TypedConstant c)
    {
        if (c.IsNull) return "null";
        if (c.Kind == TypedConstantKind.Type) return $"typeof({ContentTypeGenerator.Name((ITypeSymbol)c.Value!)})";
        if (c.Kind == TypedConstantKind.Enum) return $"({ContentTypeGenerator.Name(c.Type!)}){System.Convert.ToInt64(c.Value, CultureInfo.InvariantCulture)}";
        if (c.Kind == TypedConstantKind.Array) return $"new {ContentTypeGenerator.Name(c.Type!)} {{ {string.Join(", ", c.Values.Select(Literal))} }}";
        return c.Value switch
        {
            double d when double.IsPositiveInfinity(d) => "double.PositiveInfinity",
            double d when double.IsNegativeInfinity(d) => "double.NegativeInfinity",
            double d when double.IsNaN(d) => "double.NaN",
            double d => d.ToString("R", CultureInfo.InvariantCulture) + "d",
            float f => f.ToString("R", CultureInfo.InvariantCulture) + "f",
            bool b => b ? "true" : "false",
            string text => SymbolDisplay.FormatLiteral(text, quote: true),
            char ch => SymbolDisplay.FormatLiteral(ch, quote: true),
            long l => l.ToString(CultureInfo.InvariantCulture) + "L",
            _ => System.Convert.ToString(c.Value, CultureInfo.InvariantCulture)!,
        };
    }

    // Writing.

    private string FullName() => type.ToDisplayString(SymbolDisplayFormat.CSharpErrorMessageFormat);

    private static string Identifier(string name) => SyntaxFacts.GetKeywordKind(name) != SyntaxKind.None ? "@" + name : name;

    private readonly List<INamedTypeSymbol> containers = new();

    private void Open()
    {
        Line("// <auto-generated/>");
        Line("#nullable enable annotations");
        Line("#nullable disable warnings");
        if (!type.ContainingNamespace.IsGlobalNamespace) Line($"namespace {type.ContainingNamespace.ToDisplayString()};");
        Line();
        for (var t = type.ContainingType; t != null; t = t.ContainingType) containers.Insert(0, t);
        foreach (var c in containers)
        {
            Line($"{(c.IsStatic ? "static " : "")}partial {Keyword(c)} {c.Name}");
            Line("{");
            indent++;
        }
        Line("[global::System.CodeDom.Compiler.GeneratedCode(\"Skychase.Generators\", \"1\")]");
        Line($"partial {Keyword(type)} {type.Name}");
        Line("{");
        indent++;
    }

    private void Close()
    {
        indent--;
        Line("}");
        foreach (var _ in containers)
        {
            indent--;
            Line("}");
        }
    }

    private static string Keyword(INamedTypeSymbol t) => t.IsRecord ? (t.IsValueType ? "record struct" : "record") : t.IsValueType ? "struct" : t.TypeKind == TypeKind.Interface ? "interface" : "class";

    private void Block(System.Action body, string after = "")
    {
        Line("{");
        indent++;
        body();
        indent--;
        Line("}" + after);
    }

    private void Line(string text = "")
    {
        if (text.Length > 0) s.Append(' ', indent * 4);
        s.AppendLine(text);
    }
}
