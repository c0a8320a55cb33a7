using Core.Entities;
using PlayIsles.Engine;

namespace Core.Systems
{
    /// <summary>Turns two objects of listed kinds into the merge table's output, hiding both inputs.</summary>
    public class MergerSystem : Component
    {
        public List<MergeCondition> mergeConditions = [];

        public void Init() => mergeConditions ??= [];

        public IEntity? OnMergerSystem(IObject interactee, IEntity interactor)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            ArgumentNullException.ThrowIfNull(interactor);
            return MergredID(interactee.id, interactor.id, interactee, interactor);
        }

        public IEntity? MergredID(int a, int b, IObject interactee, IEntity interactor)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            ArgumentNullException.ThrowIfNull(interactor);
            AssetLoader? loader = AssetLoader.instance;
            MergeItems? rule = FindRule(loader != null ? loader.mergerScriptableObject : null, a, b);
            // Whole literals: a drop asks every receiver under it, so this line is written often.
            Log.Debug(rule is not null ? "return item is True" : "return item is False");
            if (rule is null)
            {
                return null;
            }

            IObject? template = loader!.LoadAssetByPath<IObject>(rule.output);
            if (template == null)
            {
                Log.Warning("Merge output not found: " + rule.output);
                return null;
            }

            IObject made = World.Instantiate(template, null, interactor.Node.Position, System.Numerics.Quaternion.Identity);
            InteractiveSystem? system = interactor.iSystem;
            if (system != null)
            {
                made.Node.SetParent(system.Node, keepWorld: true);
            }

            made.SetISystem();
            interactee.Node.SetActive(false);
            interactor.Node.SetActive(false);
            Log.Debug("ITEM: " + rule.output);
            return made;
        }

        public void Merge(string a, string b, string c) => mergeConditions.Add(new MergeCondition { A = a, B = b, C = c });

        private static MergeItems? FindRule(MergerScriptable? table, int a, int b)
        {
            if (table == null)
            {
                return null;
            }

            foreach (MergeItems item in table.mergerItems)
            {
                if (item is not null && ((item.A_ID == a && item.B_ID == b) || (item.A_ID == b && item.B_ID == a)))
                {
                    return item;
                }
            }

            return null;
        }
    }
}
