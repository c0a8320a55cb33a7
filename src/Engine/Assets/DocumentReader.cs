/*
 * Turns parsed JSON into scene nodes, components and field values, with one instance per document
 * because the roots and the queue of unread fields are kept on it. BuildNode creates the tree and
 * BuildComponent queues each "fields" object; ApplyFields then passes them to ReadFields, which
 * looks up every key in the type's FieldTable and converts its value through TryRead and Read.
 * Records lead back into ReadFields, one depth level further down. The root or roots must be
 * stored before ApplyFields runs, since node references resolve against them. Values outside a
 * tree enter through ReadDataAssetFields, ReadFieldsInto or ReadValue.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Nodes;
using PlayIsles.Engine.Json;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Physics;

namespace PlayIsles.Engine.Assets;

/// <summary>
/// One read of a document: builds the node tree (every node and component first, so references
/// can point anywhere in it), then reads the fields. Problems go through <see cref="Problem(JsonNode, string, string)"/>:
/// thrown in strict mode, one log line otherwise, and the rest still loads.
/// </summary>
internal sealed class DocumentReader
{

    /// <summary>
    /// Marks a value that could not be read. Null cannot serve, because a JSON null is a valid
    /// result for a reference type; the marker is compared by reference in TryRead and must not
    /// reach a field.
    /// </summary>
    private static readonly object Failed = new();


    /// <summary>
    /// Builders by collection type, shared by all readers, hence the concurrent dictionary. A
    /// builder depends on the type alone and holds no reader or world.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Func<object?[], object>> Collections = new();

    /// <summary>
    /// Matching is ordinal, so "Position" is reported as unknown. "guid" is missing on purpose:
    /// ReadTree allows it for its root, and on any other node it is a problem.
    /// </summary>
    private static readonly HashSet<string> NodeKeys = new(StringComparer.Ordinal)
    {
        "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children",
    };

    private static readonly HashSet<string> ComponentKeys = new(StringComparer.Ordinal) { "type", "enabled", "fields" };

    private static readonly HashSet<string> SceneKeys = new(StringComparer.Ordinal) { "name", "guid", "roots" };

    private static readonly HashSet<string> DataAssetKeys = new(StringComparer.Ordinal) { "type", "name", "guid", "fields" };

    private readonly DocumentSerializer serializer;
    private readonly World world;
    private readonly string source;
    /// <summary>
    /// Components whose "fields" is an object, in build order: a node's own components first, then
    /// those of its children, depth first. A component without such an object is not queued, so it
    /// gets no OnFieldsRead call from ApplyFields.
    /// </summary>
    private readonly List<(Component Target, JsonObject Fields)> pendingFields = [];
    /// <summary>
    /// Set by ReadTree alone. While it is null, node references resolve among sceneRoots, which
    /// stays empty when neither a tree nor a scene is being read, so such references then have
    /// nothing to match.
    /// </summary>
    private SceneNode? treeRoot;
    private IReadOnlyList<SceneNode> sceneRoots = [];

    public DocumentReader(DocumentSerializer serializer, string source)
    {
        this.serializer = serializer;
        world = serializer.World;
        this.source = string.IsNullOrEmpty(source) ? "(document)" : source;
    }

    /// <param name="built">Called once every node and component exists, before any field is read.</param>
    public SceneNode ReadTree(JsonObject json, Action<SceneNode>? built = null)
    {
        // The root may carry a "guid", but nothing here reads it; allowing the key just keeps
        // CheckKeys from reporting it.
        SceneNode root = BuildNode(json, null, allowed: "guid");
        // Must be set before ApplyFields, because ResolveNodeReference starts its path lookup from
        // this node.
        treeRoot = root;
        built?.Invoke(root);
        ApplyFields();
        return root;
    }

    public List<SceneNode> ReadRoots(JsonObject json)
    {
        CheckKeys(json, SceneKeys, "scene document");
        var roots = new List<SceneNode>();
        if (json["roots"] is JsonArray array)
        {
            for (int i = 0; i < array.Count; i++)
            {
                // An entry that is not an object is reported and skipped, so in lenient mode the
                // list can be shorter than the array: [{}, 5, {}] gives two roots.
                if (array[i] is JsonObject node)
                {
                    roots.Add(BuildNode(node, null));
                }
                else
                {
                    Problem(array, i, "a root must be a node object.");
                }
            }
        }

        // Stored after all roots are built and before fields are read, so a field under the first
        // root can refer to a node under the last one.
        sceneRoots = roots;
        ApplyFields();
        return roots;
    }

    /// <summary>Reads a data asset's fields (its object is made by the caller, so that loads in progress can already share it).</summary>
    public void ReadDataAssetFields(DataAsset asset, JsonObject json)
    {
        // "type", "name" and "guid" are accepted here but not applied; the caller has used them
        // already to create and name the asset.
        CheckKeys(json, DataAssetKeys, "data asset");
        if (json["fields"] is JsonObject fields)
        {
            ReadFields(asset, fields, 0);
        }
        else if (json["fields"] is not null)
        {
            Problem(json, "fields", "\"fields\" must be an object.");
        }
    }

    public void ReadFieldsInto(object target, JsonObject fields)
    {
        // With a single target there is nothing to queue: the fields are read at once and
        // OnFieldsRead follows directly, in the same order that ApplyFields keeps for a tree.
        ReadFields(target, fields, 0);
        if (target is Component component)
        {
            component.OnFieldsRead();
        }
    }

    public object? ReadValue(JsonNode? node, Type type)
    {
        // The result of TryRead is dropped, so in lenient mode a value that cannot be read comes
        // back as null, even for a value type. The Where has neither key nor index and so points
        // at the node itself.
        TryRead(node, type, 0, new Where(node, null, -1), out object? value);
        return value;
    }

    /// <param name="allowed">One more key accepted on this node (a template's "guid").</param>
    private SceneNode BuildNode(JsonObject json, SceneNode? parent, string? allowed = null)
    {
        CheckKeys(json, NodeKeys, "node", allowed);

        var node = new SceneNode(world, ReadText(json, "name") ?? "Node", parent, null);
        // Tests for the key and not for a value: "tag": null sets "Untagged", while a missing tag
        // leaves the node's own default alone.
        if (json.ContainsKey("tag"))
        {
            node.Tag = ReadText(json, "tag") ?? "Untagged";
        }

        if (json["layer"] is { } layer)
        {
            node.Layer = ReadLayer(json, layer);
        }

        if (json["position"] is { } position)
        {
            // A wrong shape has been reported by the time the fallback is used, so in lenient mode
            // "position": 5 places the node at its parent's origin.
            node.LocalPosition = ReadShape(json, "position", position) ? JsonHelper.ReadVector3(position) : Vector3.Zero;
        }

        if (json["rotation"] is { } rotation)
        {
            // A node's rotation goes through Unit, so hand-written numbers need not have length 1.
            // Quaternion fields of components do not get this step; Read returns them as written.
            node.RestoreLocalRotation(ReadShape(json, "rotation", rotation) ? Unit(JsonHelper.ReadQuaternion(rotation)) : Quaternion.Identity);
        }

        if (json["scale"] is { } scale)
        {
            node.LocalScale = ReadShape(json, "scale", scale) ? ReadScale(scale) : Vector3.One;
        }

        // SetActive is called just for a false value. An explicit null passes the ContainsKey test
        // and ReadFlag reads it as false, so it deactivates the node too.
        if (json.ContainsKey("active") && !ReadFlag(json, "active", json["active"]))
        {
            node.SetActive(false);
        }

        foreach (JsonObject component in Objects(json, "components"))
        {
            BuildComponent(node, component);
        }

        // The recursion attaches each child by passing this node as its parent, so the returned
        // node is not needed here.
        foreach (JsonObject child in Objects(json, "children"))
        {
            BuildNode(child, node);
        }

        return node;
    }

    /// <summary>
    /// Any failure before the component exists drops it together with its "enabled" and "fields";
    /// in lenient mode the node, its other components and its children still load.
    /// </summary>
    private void BuildComponent(SceneNode node, JsonObject json)
    {
        CheckKeys(json, ComponentKeys, "component");
        string? typeName = ReadText(json, "type");
        if (string.IsNullOrEmpty(typeName))
        {
            Problem(json, "type", "a component needs a \"type\".");
            return;
        }

        Type? type = ResolveType(json, "type", typeName);
        if (type is null)
        {
            return;
        }

        // The registry also holds data-asset types, so a name that resolves is not yet proof that
        // it can be added to a node.
        if (!typeof(Component).IsAssignableFrom(type))
        {
            Problem(json, "type", $"'{typeName}' is not a component type.");
            return;
        }

        Component component;
        try
        {
            // A constructor that throws under reflection arrives wrapped in
            // TargetInvocationException, which is why the message prefers the inner exception.
            // Exception types outside the filter pass through and end the read, even in lenient
            // mode.
            component = node.AddComponent(type);
        }
        catch (Exception ex) when (ex is TargetInvocationException or MissingMethodException or ArgumentException or InvalidOperationException)
        {
            Problem(json, "type", $"could not create '{typeName}': {(ex.InnerException ?? ex).Message}");
            return;
        }

        if (json.ContainsKey("enabled"))
        {
            component.Enabled = ReadFlag(json, "enabled", json["enabled"]);
        }

        // The null case covers both a missing key and an explicit null, and neither is a problem;
        // arrays and plain values fall to the default case.
        switch (json["fields"])
        {
            case JsonObject fields:
                // Queued instead of read now, because a reference in these fields may name a node
                // or component that has not been built yet.
                pendingFields.Add((component, fields));
                break;
            case null:
                break;
            default:
                Problem(json, "fields", "\"fields\" must be an object.");
                break;
        }
    }

    /// <summary>
    /// Null means that the problem has been reported, so callers just return and add no second
    /// message.
    /// </summary>
    private Type? ResolveType(JsonObject owner, string key, string typeName)
    {
        if (world.Types.TryResolve(typeName, out Type? type, out string? error))
        {
            return type;
        }

        Problem(owner, key, error ?? $"unknown type '{typeName}' (only registered component and data-asset types can be created).");
        return null;
    }

    private void ApplyFields()
    {
        // In strict mode the first bad field throws out of this loop, so no component of the
        // document gets OnFieldsRead.
        foreach ((Component target, JsonObject fields) in pendingFields)
        {
            ReadFields(target, fields, 0);
        }

        // Checked once every field of the tree is read, so a check that reaches another component sees its values.
        foreach ((Component target, _) in pendingFields)
        {
            target.OnFieldsRead();
        }

        pendingFields.Clear();
    }

    /// <summary>
    /// Fields the JSON does not name keep their values, and so does a field whose value fails to
    /// read. An explicit null is different: it writes the type's default, so {"speed": null} sets a
    /// float field to 0. The depth counts enclosing records and is 0 for a component or asset.
    /// </summary>
    private void ReadFields(object target, JsonObject fields, int depth)
    {
        Type type = target.GetType();
        Dictionary<string, FieldTable.Entry> table = FieldTable.Of(type);
        foreach (KeyValuePair<string, JsonNode?> entry in fields)
        {
            if (!table.TryGetValue(entry.Key, out FieldTable.Entry? field))
            {
                Problem(fields, entry.Key, $"{type.Name} has no serialized field '{entry.Key}'.");
                continue;
            }

            if (TryRead(entry.Value, field.Field.FieldType, depth, new Where(fields, entry.Key, -1), out object? value))
            {
                field.Set(target, value);
            }
        }
    }

    private bool TryRead(JsonNode? node, Type type, int depth, Where where, out object? value)
    {
        value = Read(node, type, depth, where);
        // Turns the marker into false plus null, so that Failed does not leave this method as a
        // value.
        if (ReferenceEquals(value, Failed))
        {
            value = null;
            return false;
        }

        return true;
    }

    /// <summary>The value read, or <see cref="Failed"/> once the problem has been reported.</summary>
    private object? Read(JsonNode? node, Type type, int depth, Where where)
    {
        // Comes before the choice by kind, so null is accepted for every type: 0 for an int, false
        // for a bool, and null for text, a reference, an array or a list.
        if (node is null)
        {
            return DefaultOf(type);
        }

        SerializedKind kind = SerializedMembers.KindOf(type);
        Type? element = kind == SerializedKind.Collection ? SerializedMembers.GetElementType(type) : null;
        switch (kind)
        {
            case SerializedKind.Text:
                // Any scalar is passed on, numbers and booleans included; objects and arrays are
                // refused.
                return node is JsonValue ? JsonHelper.ReadString(node) : Mismatch(where, "text");
            case SerializedKind.Flag:
                // Text counts if it says true or false, whatever its case and outer spaces, so "
                // True " is accepted. The numbers 1 and 0 are not.
                bool isFlag = node.GetValueKind() is JsonValueKind.True or JsonValueKind.False || IsText(node, "true") || IsText(node, "false");
                return isFlag ? JsonHelper.ReadBool(node) : Mismatch(where, "true or false");
            case SerializedKind.Single:
                return IsNumber(node) ? JsonHelper.ReadFloat(node) : Mismatch(where, "a number");
            case SerializedKind.Double:
                return IsNumber(node) ? JsonHelper.ReadDouble(node) : Mismatch(where, "a number");
            case SerializedKind.Integer:
                return ReadInteger(node, type, where);
            case SerializedKind.Character:
                string? text = JsonHelper.ReadString(node);
                // Length counts UTF-16 units, so an empty string fails, and so does an emoji made
                // of two units.
                return text is { Length: 1 } ? text[0] : Mismatch(where, "a single character");
            case SerializedKind.Enum:
                return ReadEnum(node, type, where);
            case SerializedKind.Vector2:
                return IsComposite(node) ? JsonHelper.ReadVector2(node) : Mismatch(where, "an array [x, y]");
            case SerializedKind.Vector3:
                return IsComposite(node) ? JsonHelper.ReadVector3(node) : Mismatch(where, "an array [x, y, z]");
            case SerializedKind.Vector4:
                return IsComposite(node) ? JsonHelper.ReadVector4(node) : Mismatch(where, "an array [x, y, z, w]");
            case SerializedKind.Quaternion:
                return IsComposite(node) ? JsonHelper.ReadQuaternion(node) : Mismatch(where, "an array [x, y, z, w]");
            case SerializedKind.Color:
                // Hex text is tried with FromHex first, so bad text is reported as a mismatch
                // before ReadColor is called.
                bool isColor = IsComposite(node) || (node is JsonValue && Color.FromHex(JsonHelper.ReadString(node)?.Trim(), out _));
                return isColor ? JsonHelper.ReadColor(node) : Mismatch(where, "a colour [r, g, b, a] or \"#RRGGBB\"");
            case SerializedKind.Rect:
                return IsComposite(node) ? ReadRect(node) : Mismatch(where, "a rectangle {\"x\", \"y\", \"width\", \"height\"}");
            case SerializedKind.Bounds:
                return node is JsonObject bounds ? ReadBounds(bounds) : Mismatch(where, "bounds {\"min\", \"max\"}");
            case SerializedKind.Reference:
                return ReadReference(node, type, where);
            case SerializedKind.Collection:
                return ReadCollection(node, type, element!, depth, where);
            case SerializedKind.Record:
                return ReadRecord(node, type, depth, where);
            default:
                Problem(where, $"values of type {type.Name} cannot be read from a document.");
                return Failed;
        }
    }

    /// <summary>
    /// Returns the marker so that a reader can report and give up in one expression. In strict mode
    /// Problem throws and the return is not reached.
    /// </summary>
    private object Mismatch(Where where, string expected)
    {
        Problem(where, $"expected {expected}, found {Describe(where.Value)}.");
        return Failed;
    }

    private object? ReadInteger(JsonNode node, Type type, Where where)
    {
        // Direct path for whole numbers in the range of long. ChangeType checks the target's
        // range, so 300 for a byte overflows and is reported.
        if (node is JsonValue value && value.TryGetValue(out JsonElement element)
            && element.ValueKind == JsonValueKind.Number && element.TryGetInt64(out long whole))
        {
            try
            {
                return Convert.ChangeType(whole, type, CultureInfo.InvariantCulture);
            }
            catch (OverflowException)
            {
                Problem(where, $"{whole} does not fit in {type.Name}.");
                return Failed;
            }
        }

        // Handles what the direct path leaves: quoted numbers, fractions, exponents, values above
        // long's maximum that a ulong can hold, and nodes made in code that hold no JsonElement.
        // "1e3" gives 1000; a number outside decimal's range, such as 1e40, is reported as a
        // mismatch.
        string? text = node.GetValueKind() is JsonValueKind.Number or JsonValueKind.String ? JsonHelper.ReadString(node)?.Trim() : null;
        if (text is null || !decimal.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out decimal number))
        {
            return Mismatch(where, "a whole number");
        }

        try
        {
            // Truncates first because ChangeType would round: 2.7 becomes 2, not 3, and -2.7
            // becomes -2.
            return Convert.ChangeType(decimal.Truncate(number), type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            Problem(where, $"{text} does not fit in {type.Name}.");
            return Failed;
        }
    }

    private object? ReadEnum(JsonNode node, Type type, Where where)
    {
        if (node.GetValueKind() == JsonValueKind.Number && JsonHelper.TryReadDouble(node, out double number))
        {
            // The fraction is cut off and the number need not match a declared member, which lets
            // combined flag values through: 3 is kept even if just 1 and 2 are named.
            return Enum.ToObject(type, (long)number);
        }

        string? name = node.GetValueKind() == JsonValueKind.String ? JsonHelper.ReadString(node) : null;
        // Besides a single name in any case, Enum.TryParse accepts names joined by commas and
        // numbers written as text.
        if (name is not null && Enum.TryParse(type, name, ignoreCase: true, out object? parsed))
        {
            return parsed;
        }

        Problem(where, $"{Describe(node)} is not a value of {type.Name} ({string.Join(", ", Enum.GetNames(type))}).");
        return Failed;
    }

    private object? ReadReference(JsonNode node, Type type, Where where)
    {
        if (node is not JsonObject reference)
        {
            return Mismatch(where, "a reference {\"node\": ...} or {\"asset\": ...}");
        }

        EngineObject? target;
        // The keys are tried in the order node, asset, guid, and the first one with a non-null
        // value decides. If its lookup fails, the later keys are not tried.
        if (reference["node"] is { } nodePath)
        {
            target = ResolveNodeReference(reference, JsonHelper.ReadString(nodePath) ?? string.Empty, type, where);
        }
        else if (reference["asset"] is { } assetPath)
        {
            string path = JsonHelper.ReadString(assetPath) ?? string.Empty;
            target = serializer.ResolveAsset(path, type);
            if (target == null)
            {
                Problem(where, $"no {type.Name} asset at '{path}'.");
            }
        }
        else if (reference["guid"] is { } guid)
        {
            string id = JsonHelper.ReadString(guid) ?? string.Empty;
            target = serializer.ResolveGuid(id, type);
            if (target == null)
            {
                Problem(where, $"no {type.Name} asset with guid '{id}'.");
            }
        }
        else
        {
            Problem(where, "a reference needs \"node\", \"asset\" or \"guid\".");
            return Failed;
        }

        // Each branch has reported its own failure by now, so null turns into the marker without
        // another message.
        return target == null ? Failed : target;
    }

    private EngineObject? ResolveNodeReference(JsonObject reference, string path, Type type, Where where)
    {
        SceneNode? target = treeRoot != null ? NodePaths.Resolve(treeRoot, path) : NodePaths.ResolveAmongRoots(sceneRoots, path);
        if (target == null)
        {
            Problem(where, $"no node at '{path}' in this document.");
            return null;
        }

        string? componentName = JsonHelper.ReadString(reference["component"]);
        if (componentName is null)
        {
            // Without a "component" key the field's type decides. A field typed SceneNode, or a
            // base of it such as EngineObject, gets the node itself; a component type gets what
            // GetComponent finds for it on that node.
            if (type.IsAssignableFrom(typeof(SceneNode)))
            {
                return target;
            }

            if (typeof(Component).IsAssignableFrom(type) && target.GetComponent(type) is { } own)
            {
                return own;
            }

            Problem(where, $"node '{path}' has no {type.Name}.");
            return null;
        }

        Type? componentType = ResolveType(reference, "component", componentName);
        if (componentType is null)
        {
            return null;
        }

        Component? component = target.GetComponent(componentType);
        // The named component must exist and also fit the field, since the document can name a
        // registered type that the field cannot hold.
        if (component == null || !type.IsInstanceOfType(component))
        {
            Problem(where, $"node '{path}' has no {componentName} usable as {type.Name}.");
            return null;
        }

        return component;
    }

    private object? ReadCollection(JsonNode node, Type type, Type element, int depth, Where where)
    {
        if (node is not JsonArray array)
        {
            return Mismatch(where, "an array");
        }

        var items = new object?[array.Count];
        for (int i = 0; i < array.Count; i++)
        {
            if (!TryRead(array[i], element, depth, new Where(array, null, i), out items[i]))
            {
                // A bad element is replaced, not removed, so later ones keep their index: [1, "x",
                // 3] read as int[] gives [1, 0, 3] in lenient mode. The depth is passed on
                // unchanged, as collections do not count as a record level.
                items[i] = DefaultOf(element);
            }
        }

        return Collections.GetOrAdd(type, BuildCollection)(items);
    }

    /// <summary>Makes an array or a list of the right element type from the values read, once per collection type.</summary>
    private static Func<object?[], object> BuildCollection(Type type)
    {
        Type element = type.IsArray ? type.GetElementType()! : SerializedMembers.GetElementType(type)!;
        // Closing a generic method over an arbitrary element type may need code generated at run
        // time, so without that support the collection is filled through Array and IList instead.
        if (!RuntimeFeature.IsDynamicCodeSupported)
        {
            return items =>
            {
                if (type.IsArray)
                {
                    var array = Array.CreateInstance(element, items.Length);
                    for (int i = 0; i < items.Length; i++)
                    {
                        array.SetValue(items[i], i);
                    }

                    return array;
                }

                var list = (IList)Activator.CreateInstance(type)!;
                foreach (object? item in items)
                {
                    list.Add(item);
                }

                return list;
            };
        }

        // Found by name through reflection, so ToArray and ToList must stay private static and
        // without overloads. The reflection runs when the delegate is built; later reads of the
        // same type use the cached delegate.
        string method = type.IsArray ? nameof(ToArray) : nameof(ToList);
        return typeof(DocumentReader).GetMethod(method, BindingFlags.Static | BindingFlags.NonPublic)!
            .MakeGenericMethod(element)
            .CreateDelegate<Func<object?[], object>>();
    }

    private static T[] ToArray<T>(object?[] items)
    {
        var array = new T[items.Length];
        for (int i = 0; i < items.Length; i++)
        {
            // Null fails the type test and becomes the element's default: null for a class, 0 for
            // an int. A direct cast of null to a value type would throw.
            array[i] = items[i] is T item ? item : default!;
        }

        return array;
    }

    private static List<T> ToList<T>(object?[] items)
    {
        var list = new List<T>(items.Length);
        foreach (object? item in items)
        {
            list.Add(item is T value ? value : default!);
        }

        return list;
    }

    private object? ReadRecord(JsonNode node, Type type, int depth, Where where)
    {
        if (node is not JsonObject fields)
        {
            return Mismatch(where, $"an object of {type.Name} fields");
        }

        // The first record in a field is read at depth 0, so the limit equals the number of levels
        // allowed: with a limit of 2, depths 0 and 1 pass and a third nested record is refused.
        // The limit also bounds the recursion through ReadFields.
        if (depth >= SerializedMembers.MaxRecordDepth)
        {
            Problem(where, $"records nest deeper than {SerializedMembers.MaxRecordDepth} levels.");
            return Failed;
        }

        // A class may keep its parameterless constructor non-public. A struct stays boxed in this
        // variable, so ReadFields fills the same box that is returned.
        object record = type.IsValueType
            ? Activator.CreateInstance(type)!
            : Activator.CreateInstance(type, nonPublic: true) ?? System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type);
        ReadFields(record, fields, depth + 1);
        return record;
    }

    private int ReadLayer(JsonObject owner, JsonNode layer)
    {
        // Numbers come first, quoted ones included, so "8" means index 8 even if a layer bears
        // that name. Other text is looked up among the world's layers, and an unknown name falls
        // back to 0 in lenient mode.
        if (IsNumber(layer))
        {
            return JsonHelper.ReadInt(layer);
        }

        string? name = JsonHelper.ReadString(layer);
        int index = name is null ? -1 : Layers.NameToLayer(world, name);
        if (index < 0)
        {
            Problem(owner, "layer", $"unknown layer {Describe(layer)}.");
            return 0;
        }

        return index;
    }

    /// <summary>
    /// A value that cannot be read counts as true once reported, so a typing error leaves a node
    /// active or a component enabled. A JSON null does read, as the default of bool, and gives
    /// false.
    /// </summary>
    private bool ReadFlag(JsonObject owner, string key, JsonNode? value)
    {
        if (TryRead(value, typeof(bool), 0, new Where(owner, key, -1), out object? flag))
        {
            return (bool)flag!;
        }

        return true;
    }

    /// <summary>
    /// Null stands for a missing key, an explicit null or a reported mismatch alike; callers put
    /// their own default in its place or treat the text as missing.
    /// </summary>
    private string? ReadText(JsonObject owner, string key)
    {
        JsonNode? value = owner[key];
        if (value is null)
        {
            return null;
        }

        if (value is JsonValue)
        {
            return JsonHelper.ReadString(value);
        }

        Problem(owner, key, $"expected text, found {Describe(value)}.");
        return null;
    }

    /// <summary>
    /// Checks for an array or object and no more; how many numbers it holds is left to the
    /// JsonHelper call that follows.
    /// </summary>
    private bool ReadShape(JsonObject owner, string key, JsonNode value)
    {
        if (IsComposite(value))
        {
            return true;
        }

        Problem(owner, key, $"expected an array, found {Describe(value)}.");
        return false;
    }

    /// <summary>
    /// Runs lazily while the caller loops, so entries before a bad one are already built when that
    /// one is reported. Missing and null both give an empty sequence.
    /// </summary>
    private IEnumerable<JsonObject> Objects(JsonObject owner, string key)
    {
        JsonNode? value = owner[key];
        if (value is null)
        {
            yield break;
        }

        if (value is not JsonArray array)
        {
            Problem(owner, key, $"\"{key}\" must be an array.");
            yield break;
        }

        for (int i = 0; i < array.Count; i++)
        {
            if (array[i] is JsonObject item)
            {
                yield return item;
            }
            else
            {
                Problem(array, i, $"an entry of \"{key}\" must be an object.");
            }
        }
    }

    /// <summary>
    /// Reports and changes nothing: in lenient mode an unknown key is then ignored. With allowed
    /// left null the second test matches no key.
    /// </summary>
    private void CheckKeys(JsonObject json, HashSet<string> known, string what, string? allowed = null)
    {
        foreach (KeyValuePair<string, JsonNode?> entry in json)
        {
            if (!known.Contains(entry.Key) && !string.Equals(entry.Key, allowed, StringComparison.Ordinal))
            {
                Problem(json, entry.Key, $"unknown {what} key '{entry.Key}'.");
            }
        }
    }

    private void Problem(JsonNode owner, string key, string message) => Problem(new Where(owner, key, -1), message);

    private void Problem(JsonNode owner, int index, string message) => Problem(new Where(owner, null, index), message);

    /// <summary>
    /// All problems of this reader end here. In strict mode Report throws; otherwise it returns, so
    /// the code after each call must supply a fallback or give up on the value.
    /// </summary>
    private void Problem(Where where, string message) => serializer.Report(source, where.Path, message);

    private static Vector3 ReadScale(JsonNode node)
    {
        // A scale written for the plane ([x, y]) keeps z at 1, not 0.
        Vector4 v = JsonHelper.ReadVector4(node);
        // Goes by whether z is written, not by its value: [2, 3] gives (2, 3, 1), but [2, 3, 0]
        // keeps 0.
        bool hasZ = node is JsonArray array ? array.Count > 2 : node is JsonObject obj && obj.ContainsKey("z");
        return new Vector3(v.X, v.Y, hasZ ? v.Z : 1f);
    }

    private static Quaternion Unit(Quaternion q)
    {
        _ = Quat.TryUnit(q, out Quaternion unit);
        return unit;
    }

    /// <summary>
    /// Both forms give the same result: [1, 2, 30, 40] equals {"x": 1, "y": 2, "width": 30,
    /// "height": 40}.
    /// </summary>
    private static Rect ReadRect(JsonNode node)
    {
        if (node is JsonObject obj)
        {
            return new Rect(obj.GetFloat("x"), obj.GetFloat("y"), obj.GetFloat("width"), obj.GetFloat("height"));
        }

        Vector4 v = JsonHelper.ReadVector4(node);
        return new Rect(v.X, v.Y, v.Z, v.W);
    }

    /// <summary>
    /// One corner key is enough to choose the min/max form, and center and size are then ignored
    /// even if present.
    /// </summary>
    private static Bounds ReadBounds(JsonObject obj) =>
        obj.ContainsKey("min") || obj.ContainsKey("max")
            ? Bounds.FromMinMax(obj.GetVector3("min"), obj.GetVector3("max"))
            : new Bounds(obj.GetVector3("center"), obj.GetVector3("size"));

    /// <summary>
    /// For a nullable value type CreateInstance returns null, so int? defaults to null and int to
    /// 0.
    /// </summary>
    private static object? DefaultOf(Type type) => type.IsValueType ? Activator.CreateInstance(type) : null;

    private static bool IsNumber(JsonNode node) =>
        node.GetValueKind() == JsonValueKind.Number
        || (node.GetValueKind() == JsonValueKind.String && JsonHelper.TryReadDouble(node, out _));

    private static bool IsComposite(JsonNode node) => node is JsonArray or JsonObject;

    private static bool IsText(JsonNode node, string text) =>
        node.GetValueKind() == JsonValueKind.String && string.Equals(JsonHelper.ReadString(node)?.Trim(), text, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Cuts long JSON to 40 characters plus dots, so a misplaced subtree does not fill the message.
    /// </summary>
    private static string Describe(JsonNode? node)
    {
        if (node is null)
        {
            return "null";
        }

        string text = JsonHelper.ToCompactString(node);
        return text.Length > 40 ? text[..40] + "..." : text;
    }

    /// <summary>
    /// Where a value sits: a key of an object, an index of an array, or (with neither) the owner
    /// itself; its path is built only for messages.
    /// </summary>
    private readonly record struct Where(JsonNode? Owner, string? Key, int Index)
    {
        /// <summary>
        /// Looked up again from the owner when a message needs it. An index past the end, or a key
        /// on something that is not an object, gives null.
        /// </summary>
        public JsonNode? Value => Owner switch
        {
            JsonObject obj when Key is not null => obj[Key],
            JsonArray array when Index >= 0 && Index < array.Count => array[Index],
            _ when Key is null && Index < 0 => Owner,
            _ => null,
        };

        public string Path
        {
            get
            {
                string owner = JsonHelper.PathOf(Owner);
                if (Key is not null)
                {
                    // A key such as speed is written as .speed, and one with other characters in
                    // brackets, as ['max speed'], so that a dot inside a key is not taken for a
                    // path step.
                    return IsPlain(Key) ? owner + "." + Key : owner + "['" + Key + "']";
                }

                return Index >= 0 ? owner + "[" + Index.ToString(CultureInfo.InvariantCulture) + "]" : owner;
            }
        }

        private static bool IsPlain(string key)
        {
            foreach (char c in key)
            {
                if (!char.IsAsciiLetterOrDigit(c) && c != '_')
                {
                    return false;
                }
            }

            // An empty key passes the loop untested and must take the bracket form, or the path
            // would end in a bare dot.
            return key.Length > 0;
        }
    }
}
