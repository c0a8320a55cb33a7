using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json.Nodes;
using PlayIsles.Engine.Json;
using PlayIsles.Engine.Maths;

namespace PlayIsles.Engine.Assets;

/// <summary>
/// One write of nodes (or a data asset) to a document. Node properties at their defaults are left
/// out; every serialized field is written, so that the document reads back to the same values.
/// </summary>
internal sealed class DocumentWriter
{

    private readonly DocumentSerializer serializer;
    private readonly World world;
    private Dictionary<SceneNode, string> paths = new(ReferenceEqualityComparer.Instance);
    private string where = string.Empty;

    public DocumentWriter(DocumentSerializer serializer)
    {
        this.serializer = serializer;
        world = serializer.World;
    }

    public JsonObject WriteTree(SceneNode root)
    {
        paths = NodePaths.ForTree(root);
        return WriteNode(root);
    }

    public JsonObject WriteScene(string name, IReadOnlyList<SceneNode> roots)
    {
        paths = NodePaths.ForRoots(roots);
        var array = new JsonArray();
        foreach (SceneNode root in roots)
        {
            if (!root.IsDestroyed)
            {
                array.Add(WriteNode(root));
            }
        }

        return new JsonObject { ["name"] = name, ["roots"] = array };
    }

    public JsonObject WriteDataAsset(DataAsset asset)
    {
        Type type = asset.GetType();
        CheckRegistered(type, asset.Name);
        var json = new JsonObject { ["type"] = world.Types.NameOf(type), ["name"] = asset.Name };
        if (asset.AssetGuid is { } assetGuid)
        {
            json["guid"] = assetGuid;
        }

        where = asset.Name;
        json["fields"] = WriteFields(asset, 0);
        return json;
    }

    public JsonObject WriteFieldsOf(object source) => WriteFields(source, 0);

    public JsonNode? WriteValueOf(object? value, Type type) => WriteValue(value, type, 0);

    private JsonObject WriteNode(SceneNode node)
    {
        var json = new JsonObject { ["name"] = node.Name };
        if (!string.Equals(node.Tag, "Untagged", StringComparison.Ordinal))
        {
            json["tag"] = node.Tag;
        }

        if (node.Layer != 0)
        {
            json["layer"] = node.Layer;
        }

        if (!node.ActiveSelf)
        {
            json["active"] = false;
        }

        if (node.LocalPosition != Vector3.Zero)
        {
            json["position"] = JsonHelper.ToJson(node.LocalPosition);
        }

        if (node.LocalRotation != Quaternion.Identity)
        {
            json["rotation"] = JsonHelper.ToJson(node.LocalRotation);
        }

        if (node.LocalScale != Vector3.One)
        {
            json["scale"] = JsonHelper.ToJson(node.LocalScale);
        }

        var components = new JsonArray();
        foreach (Component component in node.ComponentList)
        {
            if (!component.IsDestroyed)
            {
                components.Add(WriteComponent(component));
            }
        }

        if (components.Count > 0)
        {
            json["components"] = components;
        }

        var children = new JsonArray();
        foreach (SceneNode child in node.ChildList)
        {
            if (!child.IsDestroyed)
            {
                children.Add(WriteNode(child));
            }
        }

        if (children.Count > 0)
        {
            json["children"] = children;
        }

        return json;
    }

    private JsonObject WriteComponent(Component component)
    {
        Type type = component.GetType();
        CheckRegistered(type, component.Node.Name);
        var json = new JsonObject { ["type"] = world.Types.NameOf(type) };
        if (!component.Enabled)
        {
            json["enabled"] = false;
        }

        where = $"{type.Name} on '{component.Node.Name}'";
        JsonObject fields = WriteFields(component, 0);
        if (fields.Count > 0)
        {
            json["fields"] = fields;
        }

        return json;
    }

    private JsonObject WriteFields(object source, int depth)
    {
        var json = new JsonObject();
        foreach (FieldInfo field in SerializedMembers.GetFields(source.GetType()))
        {
            json[field.Name] = WriteValue(field.GetValue(source), field.FieldType, depth);
        }

        return json;
    }

    private JsonNode? WriteValue(object? value, Type declared, int depth)
    {
        if (value is null)
        {
            return null;
        }

        Type type = value.GetType();
        switch (SerializedMembers.KindOf(type))
        {
            case SerializedKind.Text:
                return JsonValue.Create((string)value);
            case SerializedKind.Flag:
                return JsonValue.Create((bool)value);
            case SerializedKind.Single:
                return JsonValue.Create((float)value);
            case SerializedKind.Double:
                return JsonValue.Create((double)value);
            case SerializedKind.Integer:
                return WriteInteger(value);
            case SerializedKind.Character:
                return JsonValue.Create(((char)value).ToString());
            case SerializedKind.Enum:
                return JsonValue.Create(value.ToString());
            case SerializedKind.Vector2:
                return JsonHelper.ToJson((Vector2)value);
            case SerializedKind.Vector3:
                return JsonHelper.ToJson((Vector3)value);
            case SerializedKind.Vector4:
                return JsonHelper.ToJson((Vector4)value);
            case SerializedKind.Quaternion:
                return JsonHelper.ToJson((Quaternion)value);
            case SerializedKind.Color:
                return JsonHelper.ToJson((Color)value);
            case SerializedKind.Rect:
                var rect = (Rect)value;
                return new JsonObject { ["x"] = rect.X, ["y"] = rect.Y, ["width"] = rect.Width, ["height"] = rect.Height };
            case SerializedKind.Bounds:
                var bounds = (Bounds)value;
                return new JsonObject { ["min"] = JsonHelper.ToJson(bounds.Min), ["max"] = JsonHelper.ToJson(bounds.Max) };
            case SerializedKind.Reference:
                return WriteReference((EngineObject)value, declared);
            case SerializedKind.Collection:
                Type element = SerializedMembers.GetElementType(type)!;
                var array = new JsonArray();
                foreach (object? item in (IList)value)
                {
                    array.Add(WriteValue(item, element, depth));
                }

                return array;
            case SerializedKind.Record:
                if (depth >= SerializedMembers.MaxRecordDepth)
                {
                    serializer.ReportWrite($"{where}: records nest deeper than {SerializedMembers.MaxRecordDepth} levels; the rest is left out.");
                    return null;
                }

                return WriteFields(value, depth + 1);
            default:
                serializer.ReportWrite($"{where}: values of type {type.Name} cannot be written to a document.");
                return null;
        }
    }

    private static JsonValue WriteInteger(object value) => value switch
    {
        int i => JsonValue.Create(i),
        long l => JsonValue.Create(l),
        short s => JsonValue.Create(s),
        byte b => JsonValue.Create(b),
        uint ui => JsonValue.Create(ui),
        ulong ul => JsonValue.Create(ul),
        ushort us => JsonValue.Create(us),
        _ => JsonValue.Create((sbyte)value),
    };

    private JsonObject? WriteReference(EngineObject target, Type declared)
    {
        if (!EngineObject.IsAlive(target))
        {
            return null;
        }

        if (target is SceneNode node && paths.TryGetValue(node, out string? nodePath))
        {
            return new JsonObject { ["node"] = nodePath };
        }

        if (target is Component component && paths.TryGetValue(component.Node, out string? ownerPath))
        {
            return new JsonObject { ["node"] = ownerPath, ["component"] = world.Types.NameOf(component.GetType()) };
        }

        AssetOrigins origins = AssetOrigins.Of(world);
        if (origins.ReferenceTo(target, declared) is { } assetPath)
        {
            return new JsonObject { ["asset"] = assetPath };
        }

        // A component of a template's root, held by a field of its type, reads back from the template's path.
        if (target is Component templateComponent
            && origins.ReferenceTo(templateComponent.Node, declared) is { } templatePath
            && ReferenceEquals(templateComponent.Node.GetComponent(declared), templateComponent))
        {
            return new JsonObject { ["asset"] = templatePath };
        }

        serializer.ReportWrite($"{where}: '{target.Name}' ({target.GetType().Name}) is neither in this document nor a loaded asset; written as null.");
        return null;
    }

    private void CheckRegistered(Type type, string owner)
    {
        if (!world.Types.IsRegistered(type))
        {
            serializer.ReportWrite($"{type.FullName} on '{owner}' is not a registered type; the document will not read back until its assembly is registered.");
        }
    }
}
