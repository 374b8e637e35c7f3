/*
 * Loads a YAML file into a node tree and walks it recursively: objects hold behaviours and child
 * objects, behaviours hold members, and Value picks a plan for each member by its declared .NET
 * type. Constants are converted here, while references, arrays, lists and nested objects become
 * plans that run at build time. A parser serves one file and keeps only the type registry and the
 * file name, which goes into each ContentException it makes. The first problem found throws, so a
 * caller gets either a complete result or an exception, never a partial tree.
 */
using System.Globalization;
using System.Numerics;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Moonlit.Platform.Templates;

/// <summary>
/// Turns one YAML file into object nodes, checking every key and converting every value up front so that
/// mistakes surface with their line when the file is first used, and builds need no YAML.
/// </summary>
internal sealed class TemplateParser
{
    private readonly TypeRegistry _types;
    private readonly string _file;

    /// <summary>
    /// Used only in the unknown-key message. The switch in ParseObject decides what is accepted, so
    /// a new key has to be added in both places.
    /// </summary>
    private static readonly string[] ObjectKeys =
        { "name", "tag", "active", "layer", "position", "rotation", "scale", "behaviours", "children", "template" };

    public TemplateParser(TypeRegistry types, string file)
    {
        _types = types;
        _file = file;
    }

    // ---- files ----

    public ObjectNode ParseTemplate(string text)
    {
        var root = Load(text);
        return ParseObject(root, templateRoot: true);
    }

    public ObjectNode[] ParseScene(string text)
    {
        var root = Load(text);
        if (root is not YamlMappingNode map) throw Error(root, null, "a scene file is a mapping with 'objects:'");
        // A missing 'objects' key leaves this null and is an error, but 'objects:' with nothing
        // after it is a scalar node, which Sequence turns into an empty list, so that scene has no
        // roots.
        YamlNode? objects = null;
        foreach (var (k, v) in map.Children)
        {
            var key = KeyName(k);
            if (key == "objects") objects = v;
            else throw Error(k, key, "unknown key in a scene file (expected 'objects')");
        }
        if (objects == null) throw Error(map, "objects", "a scene file needs 'objects:'");
        return Sequence(objects, "objects").Select(n => ParseObject(n, templateRoot: false)).ToArray();
    }

    private YamlNode Load(string text)
    {
        // The parser is held in a variable, not created inside the Load call, so the last catch
        // can still ask it how far it got.
        var parser = new Parser(new StringReader(text));
        var stream = new YamlStream();
        try
        {
            stream.Load(parser);
        }
        catch (YamlException e)
        {
            const string duplicate = "Duplicate key";
            if (e.Message.StartsWith(duplicate, StringComparison.Ordinal))
            {
                // Prefers the key as written in the file. The rest of the exception message is
                // used only when the marks give no usable span.
                var key = SourceText(text, e.Start, e.End) ?? e.Message[duplicate.Length..].Trim();
                throw new ContentException(_file, (int)e.Start.Line, key, $"duplicate key '{key}'", e);
            }
            throw new ContentException(_file, (int)e.Start.Line, null, $"YAML syntax error: {e.Message}", e);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException)
        {
            // Some malformed input (an unclosed flow list) escapes the scanner without a position.
            int line = (int)(parser.Current?.Start.Line ?? 0);
            // The line of the parser's current event is the nearest known position, hence "near
            // here"; it is 0 when there is no current event.
            throw new ContentException(_file, line, null, $"YAML syntax error near here: {e.Message}", e);
        }
        if (stream.Documents.Count == 0) throw new ContentException(_file, 1, null, "the file is empty");
        if (stream.Documents.Count > 1)
            throw Error(stream.Documents[1].RootNode, null, "only one YAML document is allowed per file");
        return stream.Documents[0].RootNode;
    }

    /// <summary>
    /// The text between two marks, without surrounding spaces or quotes: a span covering "speed" in
    /// quotes gives speed. Null when the span is empty, reversed or outside the text; that check
    /// also keeps the narrowing to int within range.
    /// </summary>
    private static string? SourceText(string text, Mark start, Mark end)
    {
        long from = start.Index, to = end.Index;
        if (from < 0 || to <= from || to > text.Length) return null;
        return text.Substring((int)from, (int)(to - from)).Trim().Trim('"', '\'');
    }

    // ---- object nodes ----

    private ObjectNode ParseObject(YamlNode yaml, bool templateRoot)
    {
        if (yaml is not YamlMappingNode map)
            throw Error(yaml, null, $"expected an object (a mapping of name, behaviours, children...), got {Describe(yaml)}");

        // These stay null unless their key is written, so the node can tell 'active: false' from
        // no 'active' at all. Behaviours and children make no such difference: an absent key and
        // an empty list both give an empty array.
        string? name = null, tag = null;
        bool? active = null;
        int? layer = null;
        Vector3? position = null, rotation = null, scale = null;
        TemplateRef? template = null;
        var behaviours = Array.Empty<BehaviourNode>();
        var children = Array.Empty<ObjectNode>();

        foreach (var (k, v) in map.Children)
        {
            var key = KeyName(k);
            switch (key)
            {
                case "name": name = RequiredString(v, key); break;
                case "tag": tag = RequiredString(v, key); break;
                // Constant returns a boxed value, so the type passed in must match the cast
                // exactly. For these value types an empty value or null throws, so 'active:' with
                // nothing after it is an error, not the same as leaving the key out.
                case "active": active = (bool)Constant(typeof(bool), v, key)!; break;
                case "layer": layer = (int)Constant(typeof(int), v, key)!; break;
                case "position": position = (Vector3)Constant(typeof(Vector3), v, key)!; break;
                case "rotation": rotation = (Vector3)Constant(typeof(Vector3), v, key)!; break;
                case "scale":
                    // A single number scales all axes alike: 'scale: 2' gives (2, 2, 2), the same
                    // as [2, 2, 2].
                    scale = v is YamlScalarNode ? new Vector3((float)Constant(typeof(float), v, key)!) : (Vector3)Constant(typeof(Vector3), v, key)!;
                    break;
                // Only the name is recorded; the template's own file is not opened here. The
                // source goes along so that a missing template is reported at this line.
                case "template": template = new TemplateRef(RequiredString(v, key), new Source(_file, LineOf(v), key)); break;
                // ToArray runs the lazy Select at once. Without it, mistakes inside the list would
                // surface only when someone enumerated the result.
                case "behaviours": behaviours = Sequence(v, key).Select(ParseBehaviour).ToArray(); break;
                case "children": children = Sequence(v, key).Select(c => ParseObject(c, templateRoot: false)).ToArray(); break;
                default:
                    throw Error(k, key, $"unknown key on an object (known keys: {string.Join(", ", ObjectKeys)})");
            }
        }
        // A template's root may go unnamed because TemplateFile.DefaultName is there for it, and a
        // node that embeds a template may leave the name out too. Other objects need one.
        if (name == null && template == null && !templateRoot)
            throw Error(map, "name", "this object has no name");

        return new ObjectNode
        {
            File = _file, Line = LineOf(map), Name = name, Tag = tag, Active = active, Layer = layer,
            Position = position, Rotation = rotation, Scale = scale, Template = template,
            Behaviours = behaviours, Children = children,
        };
    }

    private BehaviourNode ParseBehaviour(YamlNode yaml)
    {
        if (yaml is not YamlMappingNode map)
            throw Error(yaml, "behaviours", $"expected a behaviour (a mapping with 'type:'), got {Describe(yaml)}");

        // The type is looked up in a pass of its own because members can't be bound without it,
        // and 'type' may stand anywhere in the mapping. The second pass skips that key, so a
        // behaviour's member called 'type' can't be set from content.
        YamlNode? typeNode = null;
        foreach (var (k, v) in map.Children)
            if (KeyName(k) == "type") typeNode = v;
        if (typeNode == null) throw Error(map, "type", "this behaviour has no 'type'");
        var typeName = RequiredString(typeNode, "type");
        var type = _types.Find(typeName) ?? throw Error(typeNode, "type", $"unknown behaviour type '{typeName}'");
        var factory = MemberBinding.Factory(type)
            ?? throw Error(typeNode, "type", $"{type.Name} has no public parameterless constructor");

        var members = new List<MemberPlan>();
        foreach (var (k, v) in map.Children)
        {
            var key = KeyName(k);
            if (key == "type") continue;
            members.Add(Member(type, k, key, v, key));
        }
        return new BehaviourNode(type, factory, members.ToArray(), new Source(_file, LineOf(map), "type"));
    }

    /// <summary>
    /// Finds the setter for key on owner and converts the value to that member's type. key is the
    /// bare member name used for the lookup; keyPath is the full path shown in errors, such as
    /// material.tint for tint inside material. An unknown member is reported at the key's line, a
    /// bad value at the line of the value.
    /// </summary>
    private MemberPlan Member(Type owner, YamlNode keyNode, string key, YamlNode value, string keyPath)
    {
        var setter = MemberBinding.Find(owner, key)
            ?? throw Error(keyNode, keyPath, $"{owner.Name} has no settable member '{key}'");
        var plan = Value(setter.MemberType, value, keyPath);
        return new MemberPlan(setter, plan, new Source(_file, LineOf(value), keyPath));
    }

    // ---- values ----

    private object? Constant(Type type, YamlNode node, string key) => ((ConstantPlan)Value(type, node, key)).Value;

    /// <summary>The plan for a value of the given member type.</summary>
    private ValuePlan Value(Type type, YamlNode node, string key)
    {
        // Text comes before the general null check, because that check would turn an empty value
        // into null.
        if (type == typeof(string))
        {
            var s = node as YamlScalarNode ?? throw Mismatch(node, key, "a text");
            // `key:` with nothing after it is an empty text; only an explicit null or ~ clears it.
            if (IsPlain(s) && s.Value is "~" or "null" or "Null" or "NULL") return ConstantPlan.Null;
            return new ConstantPlan(s.Value ?? "");
        }

        var underlying = Nullable.GetUnderlyingType(type);
        if (IsNull(node))
        {
            // Null is accepted for classes and nullable values. A list member left empty therefore
            // becomes null, not an empty list, unlike 'children:' on an object.
            if (!type.IsValueType || underlying != null) return ConstantPlan.Null;
            // An unquoted 'tint: #ff0000' reaches this point as null, since YAML drops everything
            // from the # on.
            if (type == typeof(Color))
                throw Error(node, key, "expected a colour in quotes, like \"#rrggbb\" (an unquoted # starts a comment)");
            throw Mismatch(node, key, Expected(type));
        }
        // Null has been dealt with above, so an int? is now read just as an int.
        if (underlying != null) return Value(underlying, node, key);

        if (Numbers.TryGetValue(type, out var parse))
        {
            // Quoted numbers are refused: "3" in quotes is a text. A parse result of null means
            // the text is malformed or out of range for the type.
            if (node is YamlScalarNode n && IsPlain(n) && parse(n.Value!) is { } number) return new ConstantPlan(number);
            throw Mismatch(node, key, Expected(type));
        }
        if (type == typeof(bool))
        {
            if (node is YamlScalarNode n && IsPlain(n))
            {
                if (n.Value is "true" or "True" or "TRUE") return new ConstantPlan(true);
                if (n.Value is "false" or "False" or "FALSE") return new ConstantPlan(false);
            }
            throw Mismatch(node, key, Expected(type));
        }
        if (type.IsEnum) return new ConstantPlan(EnumValue(type, node, key));
        if (type == typeof(Vector2)) { var f = Floats(node, key, 2, "[x, y]"); return new ConstantPlan(new Vector2(f[0], f[1])); }
        if (type == typeof(Vector3)) { var f = Floats(node, key, 3, "[x, y, z]"); return new ConstantPlan(new Vector3(f[0], f[1], f[2])); }
        if (type == typeof(Vector4)) { var f = Floats(node, key, 4, "[x, y, z, w]"); return new ConstantPlan(new Vector4(f[0], f[1], f[2], f[3])); }
        if (type == typeof(Quaternion))
        {
            // Written as three angles in degrees, not as the four quaternion components.
            var f = Floats(node, key, 3, "Euler degrees [x, y, z]");
            return new ConstantPlan(Euler.ToQuaternion(f[0], f[1], f[2]));
        }
        if (type == typeof(Color))
        {
            if (node is YamlScalarNode n && Color.TryParse(n.Value!, out var c)) return new ConstantPlan(c);
            throw Mismatch(node, key, "a colour \"#rrggbb\" or \"#rrggbbaa\"");
        }
        // Has to come before the nested-class case, or a behaviour member could be taken for a
        // plain object to construct. Whether the path leads anywhere is not known until the tree
        // is built, so only the path and its source are kept.
        if (type == typeof(SceneObject) || typeof(Behaviour).IsAssignableFrom(type))
        {
            if (node is not YamlScalarNode n) throw Mismatch(node, key, "a path to an object");
            var path = n.Value!;
            return new ReferencePlan(path, type, new Source(_file, LineOf(node), key));
        }
        // Elements go back through Value, so arrays of arrays, of references or of nested objects
        // work as well. Arrays of more than one dimension fall through to the error at the end.
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            var element = type.GetElementType()!;
            return new ArrayPlan(element, Items(element, node, key));
        }
        // Only members declared as List<T> itself match; an interface such as IList<T> ends in the
        // error below.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = type.GetGenericArguments()[0];
            return new ListPlan(MemberBinding.Factory(type)!, Items(element, node, key));
        }
        // Factory can't be null further down, because IsBindableClass has already required one.
        if (IsBindableClass(type))
        {
            if (node is not YamlMappingNode map) throw Mismatch(node, key, $"a mapping of {type.Name} members");
            var members = new List<MemberPlan>();
            foreach (var (k, v) in map.Children)
            {
                var name = KeyName(k);
                members.Add(Member(type, k, name, v, key + "." + name));
            }
            return new ObjectPlan(MemberBinding.Factory(type)!, members.ToArray());
        }
        throw Error(node, key, $"members of type {type.Name} cannot be set from content");
    }

    /// <summary>
    /// Collections are left out because their content is not a set of named members; a Dictionary
    /// member is thus refused as unsupported.
    /// </summary>
    private static bool IsBindableClass(Type type) =>
        type.IsClass && !type.IsAbstract && !typeof(System.Collections.IEnumerable).IsAssignableFrom(type)
        && !typeof(Delegate).IsAssignableFrom(type) && MemberBinding.Factory(type) != null;

    /// <summary>
    /// Each item's index joins the key, so a bad third entry of points is reported as points[2].
    /// </summary>
    private ValuePlan[] Items(Type element, YamlNode node, string key)
    {
        if (node is not YamlSequenceNode seq) throw Mismatch(node, key, $"a list of {Expected(element)}");
        var items = new ValuePlan[seq.Children.Count];
        for (int i = 0; i < items.Length; i++) items[i] = Value(element, seq.Children[i], $"{key}[{i}]");
        return items;
    }

    /// <summary>
    /// The count must match exactly: [1, 2] for a Vector3 fails with "expected 3 numbers [x, y, z],
    /// got a list of 2".
    /// </summary>
    private float[] Floats(YamlNode node, string key, int count, string shape)
    {
        if (node is YamlSequenceNode seq && seq.Children.Count == count)
        {
            var result = new float[count];
            for (int i = 0; i < count; i++)
            {
                if (seq.Children[i] is YamlScalarNode n && IsPlain(n) && ParseFloat(n.Value!) is float f) result[i] = f;
                else throw Mismatch(seq.Children[i], key, $"a number in {shape}");
            }
            return result;
        }
        throw Mismatch(node, key, $"{count} numbers {shape}");
    }

    private object EnumValue(Type type, YamlNode node, string key)
    {
        if (node is YamlScalarNode n)
        {
            var text = n.Value!;
            // Names must match in full, including case. The check against GetNames comes first
            // because Enum.Parse alone would also take numbers and comma-separated names.
            if (Array.IndexOf(Enum.GetNames(type), text) >= 0) return Enum.Parse(type, text);
            // A plain whole number is accepted without checking that the enum defines it, which
            // lets combined flags be written as their sum.
            if (IsPlain(n) && long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number))
                return Enum.ToObject(type, number);
        }
        throw Mismatch(node, key, Expected(type));
    }

    /// <summary>
    /// Each entry returns a boxed value of exactly its key type, or null on failure. Signs are
    /// allowed for the signed types only, so +5 is fine for an int but not for a byte; 1.0 and
    /// 3000000000 both fail for an int. The invariant culture keeps results independent of the
    /// machine's settings.
    /// </summary>
    private static readonly Dictionary<Type, Func<string, object?>> Numbers = new()
    {
        [typeof(int)] = s => int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : null,
        [typeof(long)] = s => long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : null,
        [typeof(short)] = s => short.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : null,
        [typeof(byte)] = s => byte.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : null,
        [typeof(uint)] = s => uint.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : null,
        [typeof(float)] = s => ParseFloat(s),
        [typeof(double)] = s => ParseDouble(s),
    };

    private static float? ParseFloat(string s) => ParseDouble(s) is double d ? (float)d : null;

    /// <summary>
    /// Infinity and NaN are accepted only in the YAML spellings listed. TryParse also knows words
    /// such as Infinity, and can overflow to infinity on 1e999; IsFinite turns both into a failure.
    /// </summary>
    private static double? ParseDouble(string s) => s switch
    {
        ".inf" or ".Inf" or "+.inf" => double.PositiveInfinity,
        "-.inf" or "-.Inf" => double.NegativeInfinity,
        ".nan" or ".NaN" => double.NaN,
        _ => double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) ? v : null,
    };

    private static string Expected(Type type)
    {
        var u = Nullable.GetUnderlyingType(type);
        // Reached through Items, for element types like int?. Value unwraps a nullable before it
        // describes a mismatch, so its own messages lack "or null".
        if (u != null) return Expected(u) + " or null";
        if (type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte) || type == typeof(uint))
            return $"a whole number ({type.Name})";
        if (type == typeof(float) || type == typeof(double)) return "a number";
        if (type == typeof(bool)) return "true or false";
        if (type == typeof(string)) return "a text";
        if (type.IsEnum) return $"one of {string.Join(", ", Enum.GetNames(type))}";
        if (type == typeof(Vector2)) return "[x, y]";
        // A Quaternion shares the Vector3 shape because it is written as Euler angles.
        if (type == typeof(Vector3) || type == typeof(Quaternion)) return "[x, y, z]";
        if (type == typeof(Vector4)) return "[x, y, z, w]";
        if (type == typeof(Color)) return "a colour \"#rrggbb\"";
        return type.Name;
    }

    // ---- YAML helpers ----

    private List<YamlNode> Sequence(YamlNode node, string key)
    {
        // A key with nothing after it counts as an empty list.
        if (IsNull(node)) return new List<YamlNode>();
        if (node is YamlSequenceNode seq) return seq.Children.ToList();
        throw Mismatch(node, key, "a list");
    }

    private string KeyName(YamlNode key) =>
        key is YamlScalarNode s && s.Value != null ? s.Value : throw Error(key, null, "keys must be plain names");

    /// <summary>
    /// Takes any scalar as its text, so 'name: 007' stays 007. Null is refused unless quoted:
    /// "null" in quotes is a valid name.
    /// </summary>
    private string RequiredString(YamlNode node, string key)
    {
        if (node is YamlScalarNode s && !IsNull(s)) return s.Value!;
        throw Mismatch(node, key, "a text");
    }

    /// <summary>
    /// Quoted and block texts are not plain. This is what separates the number 3 from the text "3",
    /// and null from "null".
    /// </summary>
    private static bool IsPlain(YamlScalarNode s) => s.Style is ScalarStyle.Plain or ScalarStyle.Any;

    private static bool IsNull(YamlNode node) =>
        node is YamlScalarNode s && IsPlain(s) && s.Value is null or "" or "~" or "null" or "Null" or "NULL";

    /// <summary>
    /// The order of the arms matters: null first, then quoted text, then other scalars. Showing the
    /// quotes explains a refusal, as in "expected a whole number (Int32), got the text "3"".
    /// </summary>
    private static string Describe(YamlNode node) => node switch
    {
        YamlScalarNode s when IsNull(s) => "nothing (null)",
        YamlScalarNode s when !IsPlain(s) => $"the text \"{s.Value}\"",
        YamlScalarNode s => $"'{s.Value}'",
        YamlSequenceNode q => $"a list of {q.Children.Count}",
        YamlMappingNode => "a mapping",
        _ => "an alias",
    };

    private static int LineOf(YamlNode node) => (int)node.Start.Line;

    private ContentException Mismatch(YamlNode node, string key, string expected) =>
        Error(node, key, $"expected {expected}, got {Describe(node)}");

    private ContentException Error(YamlNode node, string? key, string detail) => new(_file, LineOf(node), key, detail);
}
