using System;
using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;

namespace Orvane.Scripting.Generator;

/// <summary>
/// Writes one binding class per type declared with <c>[assembly: ScriptBinding(typeof(T), position)]</c>
/// and the registration routine <c>AutoStaticCodeRegister.Register</c> that hands the environment a
/// lazy loader per type in ascending position. Types declared with
/// <c>[assembly: ScriptMembers(typeof(T))]</c> get a binding class too, handed over as a member
/// loader: their handles show their members, but they take no position.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class BindingGenerator : IIncrementalGenerator
{
    internal const string AttributeName = "Orvane.Scripting.Binding.ScriptBindingAttribute";
    internal const string MembersAttributeName = "Orvane.Scripting.Binding.ScriptMembersAttribute";

    private static readonly DiagnosticDescriptor BadBinding = new(
        "ORVB001", "Bad script binding", "{0}", "ScriptBinding", DiagnosticSeverity.Error, isEnabledByDefault: true);

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var tables = context.AdditionalTextsProvider
            .Where(static text => text.Path.EndsWith(PositionTable.FileName, StringComparison.OrdinalIgnoreCase))
            .Select(static (text, token) => text.GetText(token)?.ToString() ?? string.Empty)
            .Collect();
        var typingsPaths = context.AnalyzerConfigOptionsProvider.Select(static (options, token)
            => options.GlobalOptions.TryGetValue("build_property.OrvaneTypingsPaths", out var paths) ? paths : string.Empty);
        var outputs = context.CompilationProvider.Combine(tables).Combine(typingsPaths)
            .Select(static (pair, token) => Build(pair.Left.Left, pair.Left.Right.IsEmpty ? null : pair.Left.Right[0], pair.Right));
        context.RegisterSourceOutput(outputs, static (spc, output) =>
        {
            foreach (var error in output.Errors)
            {
                spc.ReportDiagnostic(Diagnostic.Create(BadBinding, Location.None, error));
            }

            foreach (var file in output.Files)
            {
                spc.AddSource(file.HintName, file.Source);
            }

            foreach (var path in output.TypingsPaths)
            {
                var error = TypingsFile.Write(path, output.Typings);
                if (error is not null)
                {
                    spc.ReportDiagnostic(Diagnostic.Create(BadBinding, Location.None, error));
                }
            }
        });
    }

    private static GeneratorOutput Build(Compilation compilation, string? tableText, string typingsPaths)
    {
        var output = new GeneratorOutput();
        var attributeType = compilation.GetTypeByMetadataName(AttributeName);
        if (attributeType is null)
        {
            return output;
        }

        var membersAttributeType = compilation.GetTypeByMetadataName(MembersAttributeName);
        var bound = new List<(int Position, INamedTypeSymbol Type, HashSet<string> Exclude)>();
        var membersOnly = new List<(INamedTypeSymbol Type, HashSet<string> Exclude)>();
        foreach (var attribute in compilation.Assembly.GetAttributes())
        {
            var isMembers = membersAttributeType is not null && SymbolEqualityComparer.Default.Equals(attribute.AttributeClass, membersAttributeType);
            if (!isMembers && !SymbolEqualityComparer.Default.Equals(attribute.AttributeClass, attributeType))
            {
                continue;
            }

            if (attribute.ConstructorArguments.Length != (isMembers ? 1 : 2)
                || attribute.ConstructorArguments[0].Value is not INamedTypeSymbol type)
            {
                continue;
            }

            var position = 0;
            if (!isMembers)
            {
                if (attribute.ConstructorArguments[1].Value is not int registered)
                {
                    continue;
                }

                position = registered;
            }

            var exclude = new HashSet<string>(StringComparer.Ordinal);
            foreach (var named in attribute.NamedArguments)
            {
                if (named.Key == "Exclude" && !named.Value.IsNull)
                {
                    foreach (var value in named.Value.Values)
                    {
                        if (value.Value is string name)
                        {
                            exclude.Add(name);
                        }
                    }
                }
            }

            if (type.IsUnboundGenericType || type.TypeArguments.Any(t => t.TypeKind == TypeKind.TypeParameter))
            {
                output.Errors.Add($"script binding of {type.ToDisplayString()}: open generic types cannot be bound");
                continue;
            }

            if (isMembers)
            {
                membersOnly.Add((type, exclude));
            }
            else
            {
                bound.Add((position, type, exclude));
            }
        }

        foreach (var group in bound.GroupBy(b => b.Position).Where(g => g.Count() > 1))
        {
            output.Errors.Add($"script binding position {group.Key} is used by {string.Join(", ", group.Select(g => g.Type.ToDisplayString()))}");
        }

        foreach (var group in bound.Select(b => b.Type).Concat(membersOnly.Select(m => m.Type))
            .GroupBy(t => t, SymbolEqualityComparer.Default).Where(g => g.Count() > 1))
        {
            output.Errors.Add($"{group.Key!.ToDisplayString()} is bound more than once");
        }

        var boundTypes = new HashSet<string>(bound.Select(b => b.Type.ToDisplayString()), StringComparer.Ordinal);
        boundTypes.UnionWith(membersOnly.Select(m => m.Type.ToDisplayString()));
        if (membersAttributeType is not null)
        {
            // Handles of types another assembly gave members to are typed as those types here too.
            foreach (var referenced in compilation.SourceModule.ReferencedAssemblySymbols)
            {
                foreach (var attribute in referenced.GetAttributes())
                {
                    if (SymbolEqualityComparer.Default.Equals(attribute.AttributeClass, membersAttributeType)
                        && attribute.ConstructorArguments.Length == 1
                        && attribute.ConstructorArguments[0].Value is INamedTypeSymbol type)
                    {
                        boundTypes.Add(type.ToDisplayString());
                    }
                }
            }
        }
        if (tableText is not null)
        {
            var table = PositionTable.Parse(tableText, output.Errors);
            boundTypes.UnionWith(table.BoundTypeNames);
            table.Check(compilation.AssemblyName ?? string.Empty, bound.Select(b => (b.Position, b.Type.ToDisplayString(PositionTable.TypeFormat))), output.Errors);
        }

        bound.Sort((a, b) => a.Position.CompareTo(b.Position));
        var registration = new StringBuilder();
        registration.AppendLine("// <auto-generated/>");
        registration.AppendLine("#nullable enable");
        registration.AppendLine();
        registration.AppendLine("/// <summary>Registers the bound types with a script environment, in registration-list order.</summary>");
        registration.AppendLine("public static class AutoStaticCodeRegister");
        registration.AppendLine("{");
        registration.AppendLine("    public static void Register(global::Orvane.Scripting.ScriptEnvironment environment)");
        registration.AppendLine("    {");
        var seen = new HashSet<ITypeSymbol>(SymbolEqualityComparer.Default);
        var writers = new List<(int Position, INamedTypeSymbol Type, WrapWriter Writer)>();
        foreach (var (position, type, exclude) in bound)
        {
            if (!seen.Add(type))
            {
                continue;
            }

            var wrapName = WrapWriter.WrapName(type);
            var writer = new WrapWriter(type, exclude, boundTypes);
            writers.Add((position, type, writer));
            output.Files.Add(new GeneratedFile(wrapName + ".g.cs", writer.Write()));
            registration.AppendLine($"        environment.AddLazyLoader(typeof({type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat)}), {wrapName}.GetRegisterInfo, {position});");
        }

        var memberWriters = new List<(INamedTypeSymbol Type, WrapWriter Writer)>();
        foreach (var (type, exclude) in membersOnly.OrderBy(m => m.Type.ToDisplayString(), StringComparer.Ordinal))
        {
            var wrapName = WrapWriter.WrapName(type);
            var writer = new WrapWriter(type, exclude, boundTypes);
            memberWriters.Add((type, writer));
            output.Files.Add(new GeneratedFile(wrapName + ".g.cs", writer.Write()));
            registration.AppendLine($"        environment.AddMemberLoader(typeof({type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat)}), {wrapName}.GetRegisterInfo);");
        }

        // Script functions become callbacks of every delegate type the bound members take.
        var callbacks = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var (type, exclude) in bound.Select(b => (b.Type, b.Exclude)).Concat(membersOnly))
        {
            foreach (var member in type.GetMembers().Where(m => m.DeclaredAccessibility == Accessibility.Public && !exclude.Contains(m.Name)))
            {
                var types = member switch
                {
                    IMethodSymbol method when !method.IsGenericMethod => method.Parameters.Select(p => p.Type),
                    IPropertySymbol property => new[] { property.Type },
                    IFieldSymbol field => new[] { field.Type },
                    IEventSymbol @event => new[] { @event.Type },
                    _ => Enumerable.Empty<ITypeSymbol>(),
                };
                foreach (var candidate in types)
                {
                    if (candidate is INamedTypeSymbol { TypeKind: TypeKind.Delegate } named
                        && !named.TypeArguments.Any(t => t.TypeKind is TypeKind.TypeParameter or TypeKind.Pointer || t.IsRefLikeType)
                        && named.DelegateInvokeMethod is { } invoke
                        && invoke.Parameters.All(p => p.RefKind == RefKind.None && !p.Type.IsRefLikeType)
                        && !invoke.ReturnsByRef && !invoke.ReturnType.IsRefLikeType)
                    {
                        callbacks.Add(named.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat));
                    }
                }
            }
        }

        foreach (var callback in callbacks)
        {
            registration.AppendLine($"        environment.DeclareCallback(typeof({callback}));");
        }

        registration.AppendLine("    }");
        registration.AppendLine("}");
        output.Files.Add(new GeneratedFile("AutoStaticCodeRegister.g.cs", registration.ToString()));
        output.TypingsPaths.AddRange(typingsPaths.Split('|').Select(p => p.Trim()).Where(p => p.Length > 0));
        if (output.TypingsPaths.Count > 0)
        {
            output.Typings = new TypingsWriter(boundTypes, new ReferenceDocumentation(compilation).Find).Write(writers, memberWriters);
        }

        return output;
    }

    private sealed class GeneratorOutput : IEquatable<GeneratorOutput>
    {
        public List<string> Errors { get; } = new();

        public List<GeneratedFile> Files { get; } = new();

        public List<string> TypingsPaths { get; } = new();

        public string Typings { get; set; } = string.Empty;

        public bool Equals(GeneratorOutput? other)
            => other is not null && Errors.SequenceEqual(other.Errors) && Files.SequenceEqual(other.Files)
                && TypingsPaths.SequenceEqual(other.TypingsPaths) && Typings == other.Typings;

        public override bool Equals(object? obj) => Equals(obj as GeneratorOutput);

        public override int GetHashCode() => Files.Count;
    }

    private sealed class GeneratedFile : IEquatable<GeneratedFile>
    {
        public GeneratedFile(string hintName, string source)
        {
            HintName = hintName;
            Source = source;
        }

        public string HintName { get; }

        public string Source { get; }

        public bool Equals(GeneratedFile? other) => other is not null && HintName == other.HintName && Source == other.Source;

        public override bool Equals(object? obj) => Equals(obj as GeneratedFile);

        public override int GetHashCode() => HintName.GetHashCode();
    }
}
