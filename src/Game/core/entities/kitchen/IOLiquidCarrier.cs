using System.Collections;
using System.Text.Json.Nodes;
using PlayIsles.Engine;
using PlayIsles.Engine.Json;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Rendering;

namespace Core.Entities
{
    /// <summary>A draggable object whose child picture "filler" takes the colour of the liquid poured into it, and keeps it over a visit.</summary>
    public class IOLiquidCarrier : IOSimple
    {
        public const string FillerName = "filler";
        public const string LiquidKey = "liquid";

        [NonSerialized]
        public SpriteRenderer? filler;

        [NonSerialized]
        public ILiquidFiller? liquidFiller;

        public override void Init()
        {
            base.Init();
            SceneNode? child = Node.FindChild(FillerName);
            filler = child != null ? child.GetComponent<SpriteRenderer>() : null;
            if (filler != null)
            {
                filler.Color = Color.Clear;
            }
        }

        /// <summary>Pours the filler's liquid in after <paramref name="waitTime"/> seconds; one pour at a time.</summary>
        public void FillLiquid(ILiquidFiller? liquidFiller, float waitTime)
        {
            if (liquidFiller is null || this.liquidFiller is not null || !Node.ActiveInHierarchy)
            {
                return;
            }

            this.liquidFiller = liquidFiller;
            StartRoutine(Pour(waitTime));
        }

        /// <summary>Whether something has been poured in and not drunk.</summary>
        public bool HoldsLiquid => filler != null && filler.Color != Color.Clear;

        /// <summary>The object record, plus "liquid": the colour of what it holds, when it holds any.</summary>
        public override JsonNode? ToJSON(JsonNode? node)
        {
            JsonNode? record = base.ToJSON(node);
            if (record is JsonObject written && HoldsLiquid)
            {
                written[LiquidKey] = JsonHelper.ToJson(filler!.Color);
            }

            return record;
        }

        /// <summary>What it held comes back into it; a record without a liquid leaves it empty.</summary>
        public override void FromJSON(JsonNode? node)
        {
            base.FromJSON(node);
            if (filler != null && (node as JsonObject)?[LiquidKey] is JsonNode liquid)
            {
                filler.Color = JsonHelper.ReadColor(liquid);
            }
        }

        private IEnumerator Pour(float waitTime)
        {
            try
            {
                while (waitTime > 0f)
                {
                    if (liquidFiller is null)
                    {
                        yield break;
                    }

                    waitTime -= FrameTime.Delta;
                    yield return null;
                }

                if (filler != null && liquidFiller is not null)
                {
                    filler.Color = liquidFiller.GetLiquidColor();
                }
            }
            finally
            {
                liquidFiller = null;
            }
        }
    }
}
