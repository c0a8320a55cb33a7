using System.Text.Json.Nodes;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Json;
using PlayIsles.Engine.Rendering;

namespace Core.Entities.Character_2.Wearable
{
    /// <summary>
    /// The clothes of a whole figure, lying folded in the scene: dropped on a character, its pieces
    /// are copied onto the character's own body renderers and the object stays hidden under the
    /// character; while it is dragged a mannequin shows it. Changed piece by piece, it is saved as a
    /// user-made asset of its own.
    /// </summary>
    public class BodyWear : FoldedWear, ICustomizable
    {
        public const string CustomizedPrefix = "BodyWear/";
        public const string PreferredGuidKey = "PrefferedGuid";

        /// <summary>The sprite pieces in the order a record is applied.</summary>
        public static readonly string[] SpriteKeys =
            ["RSBlade", "RUHand", "RLHand", "RGlove", "LSBlade", "LUHand", "LLHand", "LGlove", "shirt", "lowerBody", "folded", "RULeg", "RLLeg", "LULeg", "LLLeg", "RFoot", "LFoot"];

        public static readonly string[] MeshKeys = ["cape", "drape"];

        public SceneNode? foldedObj;

        [NonSerialized]
        public Mannequin? mannequin;

        public Sprite? RSBlade;
        public Sprite? RUHand;
        public Sprite? RLHand;
        public Sprite? RGlove;
        public Sprite? LSBlade;
        public Sprite? LUHand;
        public Sprite? LLHand;
        public Sprite? LGlove;
        public Sprite? shirt;
        public Sprite? lowerBody;
        public SpriteMesh? cape;
        public SpriteMesh? drape;
        public Sprite? RULeg;
        public Sprite? RLLeg;
        public Sprite? LULeg;
        public Sprite? LLLeg;
        public Sprite? RFoot;
        public Sprite? LFoot;

        [NonSerialized]
        public JsonObject? customizedData;

        public string customizedGuid = string.Empty;

        /// <summary>The GUID the body wear is kept under: its user-made one, else its template's.</summary>
        public string PrefferedGuid => string.IsNullOrEmpty(customizedGuid) ? prefabGuid : customizedGuid;

        public string CustomizedGuid => customizedGuid;

        /// <summary>The pieces changed since the record was started, after the GUID it was started for.</summary>
        public JsonObject CustomizedData => customizedData ??= new JsonObject { [PreferredGuidKey] = PrefferedGuid };

        public override void Init()
        {
            base.Init();
            id = ID.BODY_WEAR;
            onReleaseFilter.RemoveInteractors(ID.CHARACTER_HAND);
            onReleaseFilter.AddInteractors(ID.CHARACTER, ID.IECLOTHS_HOLDER);
            FindRenderer();
        }

        /// <summary>Picked up: the folded picture gives way to a mannequin wearing the clothes.</summary>
        public override void OnSelected()
        {
            base.OnSelected();
            ShowPicture(null);

            Mannequin? template = iSystem != null && iSystem.IsPlayMode ? iSystem.gameplay.mannequin : null;
            if (template != null && mannequin == null)
            {
                mannequin = World.Instantiate(template, Node, Node.Position, null);
                mannequin.SetBodyWear(this);
            }
        }

        /// <summary>Let go: folded again, and the mannequin goes.</summary>
        public override void OnReleased()
        {
            base.OnReleased();
            if (mannequin != null)
            {
                World.Destroy(mannequin.Node);
            }

            mannequin = null;
        }

        public (string prefabGuid, string customizedGuid, JsonObject data) GetCustomizableData()
        {
            if (string.IsNullOrEmpty(customizedGuid))
            {
                customizedGuid = CustomizedPrefix + World.Random.NewGuid().ToString();
            }

            return (prefabGuid, customizedGuid, CustomizedData);
        }

        public void SetCustomizableData(string guid, JsonNode node)
        {
            customizedGuid = guid ?? string.Empty;
            JsonObject? data = node as JsonObject;
            foreach (string key in SpriteKeys)
            {
                UpdateSprite(key, JsonHelper.ReadString(data?[key]));
            }

            foreach (string key in MeshKeys)
            {
                UpdateSpriteMesh(key, JsonHelper.ReadString(data?[key]));
            }
        }

        /// <summary>Puts the sprite of <paramref name="guid"/> on the piece <paramref name="key"/> and records it; any other key gives none.</summary>
        public Sprite? UpdateSprite(string key, string? guid)
        {
            if (Array.IndexOf(SpriteKeys, key) < 0)
            {
                return null;
            }

            Sprite? piece = ApplySprite(guid, key, GetSprite(key));
            SetSprite(key, piece);
            return piece;
        }

        public SpriteMesh? UpdateSpriteMesh(string key, string? guid)
        {
            if (Array.IndexOf(MeshKeys, key) < 0)
            {
                return null;
            }

            SpriteMesh? piece = ApplySpriteMesh(guid, key, key == "cape" ? cape : drape);
            if (key == "cape")
            {
                cape = piece;
            }
            else
            {
                drape = piece;
            }

            return piece;
        }

        /// <summary>An empty GUID keeps the piece and the record; "none" makes the piece transparent; any other GUID loads its sprite (none when unknown).</summary>
        public Sprite? ApplySprite(string? guid, string key, Sprite? piece)
        {
            if (string.IsNullOrEmpty(guid))
            {
                return piece;
            }

            Sprite? sprite = guid == "none" ? null : LoadByGuid<Sprite>(guid);
            CustomizedData[key] = guid;
            return sprite;
        }

        public SpriteMesh? ApplySpriteMesh(string? guid, string key, SpriteMesh? piece)
        {
            if (string.IsNullOrEmpty(guid))
            {
                return piece;
            }

            SpriteMesh? mesh = guid == "none" ? null : LoadByGuid<SpriteMesh>(guid);
            CustomizedData[key] = guid;
            return mesh;
        }

        public Sprite? GetSprite(string key) => key switch
        {
            "RSBlade" => RSBlade,
            "RUHand" => RUHand,
            "RLHand" => RLHand,
            "RGlove" => RGlove,
            "LSBlade" => LSBlade,
            "LUHand" => LUHand,
            "LLHand" => LLHand,
            "LGlove" => LGlove,
            "shirt" => shirt,
            "lowerBody" => lowerBody,
            "folded" => folded,
            "RULeg" => RULeg,
            "RLLeg" => RLLeg,
            "LULeg" => LULeg,
            "LLLeg" => LLLeg,
            "RFoot" => RFoot,
            "LFoot" => LFoot,
            _ => null,
        };

        private void SetSprite(string key, Sprite? sprite)
        {
            switch (key)
            {
                case "RSBlade": RSBlade = sprite; break;
                case "RUHand": RUHand = sprite; break;
                case "RLHand": RLHand = sprite; break;
                case "RGlove": RGlove = sprite; break;
                case "LSBlade": LSBlade = sprite; break;
                case "LUHand": LUHand = sprite; break;
                case "LLHand": LLHand = sprite; break;
                case "LGlove": LGlove = sprite; break;
                case "shirt": shirt = sprite; break;
                case "lowerBody": lowerBody = sprite; break;
                case "folded": folded = sprite; break;
                case "RULeg": RULeg = sprite; break;
                case "RLLeg": RLLeg = sprite; break;
                case "LULeg": LULeg = sprite; break;
                case "LLLeg": LLLeg = sprite; break;
                case "RFoot": RFoot = sprite; break;
                case "LFoot": LFoot = sprite; break;
            }
        }

        private static T? LoadByGuid<T>(string guid)
            where T : class
        {
            AssetLoader? loader = AssetLoader.instance;
            return loader != null ? loader.LoadAssetByGUID<T>(guid) : null;
        }
    }
}
