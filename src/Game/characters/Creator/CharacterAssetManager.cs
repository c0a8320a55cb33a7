using PlayIsles.Engine;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Rendering;

namespace Character.Creator
{
    /// <summary>
    /// The character creator's table: per category its item button template and its records, in display
    /// order. When the creator starts, <see cref="Init"/> builds every record's button; a tapped button
    /// gives its record back through <see cref="GetWearableAsset{T}"/>.
    /// </summary>
    public class CharacterAssetManager : DataAsset
    {
        public SceneNode? shirtPrefab;
        public SceneNode? pantPrefab;
        public SceneNode? shoesPrefab;
        public SceneNode? hairPrefab;
        public SceneNode? beardPrefab;
        public SceneNode? mouthPrefab;
        public SceneNode? nosePrefab;
        public SceneNode? eyePrefab;
        public SceneNode? eyebrowsPrefab;
        public SceneNode? headWearPrefab;
        public SceneNode? eyeWearPrefab;
        public SceneNode? capePrefab;
        public SceneNode? drapePrefab;

        public List<ShirtAsset?> shirtAssets = [];
        public List<PantAsset?> pantAssets = [];
        public List<ShoesAsset?> shoesAssets = [];
        public List<HairAsset?> hairAssets = [];
        public List<BeardAsset?> beardAssets = [];
        public List<MouthAsset?> mouthAssets = [];
        public List<NoseAsset?> noseAssets = [];
        public List<EyeAsset?> eyeAssets = [];
        public List<EyebrowsAsset?> eyebrowsAssets = [];
        public List<EyeWearAsset?> eyeWearAssets = [];
        public List<HeadWearAsset?> headWearAssets = [];
        public List<CapeAsset?> capeAssets = [];
        public List<DrapeAsset?> drapeAssets = [];

        public Sprite? selectedCategory;
        public Sprite? unselectedCategory;
        public Color faintColor = Color.White;

        /// <summary>One per category, in the order <see cref="Init"/> builds them.</summary>
        [NonSerialized]
        public List<WearableList> wearableLists = [];

        [NonSerialized]
        private List<SceneNode> shirtButtons = [];

        [NonSerialized]
        private List<SceneNode> pantButtons = [];

        [NonSerialized]
        private List<SceneNode> shoesButtons = [];

        [NonSerialized]
        private List<SceneNode> hairButtons = [];

        [NonSerialized]
        private List<SceneNode> beardButtons = [];

        [NonSerialized]
        private List<SceneNode> mouthButtons = [];

        [NonSerialized]
        private List<SceneNode> noseButtons = [];

        [NonSerialized]
        private List<SceneNode> eyeButtons = [];

        [NonSerialized]
        private List<SceneNode> eyebrowsButtons = [];

        [NonSerialized]
        private List<SceneNode> headWearButtons = [];

        [NonSerialized]
        private List<SceneNode> eyeWearButtons = [];

        [NonSerialized]
        private List<SceneNode> capeButtons = [];

        [NonSerialized]
        private List<SceneNode> drapeButtons = [];

        public List<SceneNode> shirts { get => shirtButtons; set => shirtButtons = value; }

        public List<SceneNode> pants { get => pantButtons; set => pantButtons = value; }

        public List<SceneNode> shoes { get => shoesButtons; set => shoesButtons = value; }

        public List<SceneNode> hairs { get => hairButtons; set => hairButtons = value; }

        public List<SceneNode> beards { get => beardButtons; set => beardButtons = value; }

        public List<SceneNode> mouths { get => mouthButtons; set => mouthButtons = value; }

        public List<SceneNode> noses { get => noseButtons; set => noseButtons = value; }

        public List<SceneNode> eyes { get => eyeButtons; set => eyeButtons = value; }

        public List<SceneNode> eyebrows { get => eyebrowsButtons; set => eyebrowsButtons = value; }

        public List<SceneNode> headwears { get => headWearButtons; set => headWearButtons = value; }

        public List<SceneNode> eyewears { get => eyeWearButtons; set => eyeWearButtons = value; }

        public List<SceneNode> capes { get => capeButtons; set => capeButtons = value; }

        public List<SceneNode> drapes { get => drapeButtons; set => drapeButtons = value; }

        /// <summary>Builds every category's buttons, in category order and record order, parked under <paramref name="cache"/>.</summary>
        public void Init(SceneNode? cache)
        {
            wearableLists = [];
            shirts = AddCategory(shirtAssets, shirtPrefab, "shirt");
            pants = AddCategory(pantAssets, pantPrefab, "pant");
            shoes = AddCategory(shoesAssets, shoesPrefab, "shoes");
            hairs = AddCategory(hairAssets, hairPrefab, "hair");
            beards = AddCategory(beardAssets, beardPrefab, "beard");
            mouths = AddCategory(mouthAssets, mouthPrefab, "mouth");
            noses = AddCategory(noseAssets, nosePrefab, "nose");
            eyes = AddCategory(eyeAssets, eyePrefab, "eye");
            eyebrows = AddCategory(eyebrowsAssets, eyebrowsPrefab, "eyebrows");
            eyewears = AddCategory(eyeWearAssets, eyeWearPrefab, "eye wear");
            headwears = AddCategory(headWearAssets, headWearPrefab, "head wear");
            capes = AddCategory(capeAssets, capePrefab, "cape");
            drapes = AddCategory(drapeAssets, drapePrefab, "drape");

            foreach (WearableList list in wearableLists)
            {
                foreach (WearableAsset? record in list.wearableAssets)
                {
                    SceneNode? button = record!.InstantiateGameObject(list.prefab, list.wearables);
                    if (button != null && cache != null)
                    {
                        button.SetParent(cache, keepWorld: false);
                    }
                }
            }
        }

        /// <summary>
        /// The record a button of <paramref name="buttons"/> was built from: looked up only in the category that
        /// owns that very list, so no category ever answers with another's record. None when the list or
        /// the button is not found, or the record is of another kind.
        /// </summary>
        public T? GetWearableAsset<T>(SceneNode? button, List<SceneNode>? buttons)
            where T : WearableAsset
        {
            foreach (WearableList list in wearableLists)
            {
                if (!ReferenceEquals(list.wearables, buttons))
                {
                    continue;
                }

                for (int j = 0; j < list.wearables.Count && j < list.wearableAssets.Count; j++)
                {
                    if (!ReferenceEquals(list.wearables[j], button))
                    {
                        continue;
                    }

                    WearableAsset? record = list.wearableAssets[j];
                    if (record is null || record is T)
                    {
                        return record as T;
                    }

                    Log.Error($"The button '{button!.Name}' holds a {record.GetType().Name}, not a {typeof(T).Name}");
                    return null;
                }

                return null;
            }

            return null;
        }

        /// <summary>
        /// The category's records as a new list and a new empty button list, kept together. A missing record
        /// is left out with a log line, so that every button still answers with the record it was built from.
        /// </summary>
        private List<SceneNode> AddCategory<T>(List<T?>? records, SceneNode? prefab, string category)
            where T : WearableAsset
        {
            List<WearableAsset?> converted = WearableAssetConverter.ConvertToWearableAsset(records);
            int missing = converted.RemoveAll(static r => r is null);
            if (missing > 0)
            {
                Log.Warning($"{Name}: {missing} missing {category} record(s) left out");
            }

            List<SceneNode> buttons = [];
            wearableLists.Add(new WearableList(converted, buttons, prefab));
            return buttons;
        }
    }
}
