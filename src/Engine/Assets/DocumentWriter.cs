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
    private const int MaxRecordDepth = 10;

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
        switch (value)
        {
            case null:
                return null;
            case string text:
                return JsonValue.Create(text);
            case bool flag:
                return JsonValue.Create(flag);
            case float single:
                return JsonValue.Create(single);
            case double number:
                return JsonValue.Create(number);
            case int i:
                return JsonValue.Create(i);
            case long l:
                return JsonValue.Create(l);
            case short s:
                return JsonValue.Create(s);
            case byte b:
                return JsonValue.Create(b);
            case uint ui:
                return JsonValue.Create(ui);
            case ulong ul:
                return JsonValue.Create(ul);
            case ushort us:
                return JsonValue.Create(us);
            case sbyte sb:
                return JsonValue.Create(sb);
            case char c:
                return JsonValue.Create(c.ToString());
            case Enum e:
                return JsonValue.Create(e.ToString());
            case Vector2 v2:
                return JsonHelper.ToJson(v2);
            case Vector3 v3:
                return JsonHelper.ToJson(v3);
            case Vector4 v4:
                return JsonHelper.ToJson(v4);
            case Quaternion q:
                return JsonHelper.ToJson(q);
            case Color color:
                return JsonHelper.ToJson(color);
            case Rect rect:
                return new JsonObject { ["x"] = rect.X, ["y"] = rect.Y, ["width"] = rect.Width, ["height"] = rect.Height };
            case Bounds bounds:
                return new JsonObject { ["min"] = JsonHelper.ToJson(bounds.Min), ["max"] = JsonHelper.ToJson(bounds.Max) };
            case EngineObject reference:
                return WriteReference(reference, declared);
        }

        Type type = value.GetType();
        if (value is IList list && SerializedMembers.GetElementType(type) is { } element)
        {
            var array = new JsonArray();
            foreach (object? item in list)
            {
                array.Add(WriteValue(item, element, depth));
            }

            return array;
        }

        if (SerializedMembers.IsPlainRecord(type))
        {
            if (depth >= MaxRecordDepth)
            {
                serializer.ReportWrite($"{where}: records nest deeper than {MaxRecordDepth} levels; the rest is left out.");
                return null;
            }

            return WriteFields(value, depth + 1);
        }

        serializer.ReportWrite($"{where}: values of type {type.Name} cannot be written to a document.");
        return null;
    }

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
