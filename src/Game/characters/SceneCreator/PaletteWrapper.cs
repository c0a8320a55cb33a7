using System.Numerics;
using Core.Entities;
using PlayIsles.Engine;

namespace SceneCreator
{
    /// <summary>One template of the scene-creation strip and the live copy standing for it there.</summary>
    public class PaletteWrapper
    {
        public SceneCreatorPalette palette;

        /// <summary>The copy's local place in the strip.</summary>
        public Vector3 position;

        public IObject objectPrefab;

        /// <summary>The live copy, or none between the frame it was taken out and the next one.</summary>
        public IObject? loadedObject;

        // The frame the copy was taken out in: its place stays empty until a later frame.
        private long takenInFrame = -1;

        public PaletteWrapper(SceneCreatorPalette palette, Vector3 position, IObject objectPrefab)
        {
            ArgumentNullException.ThrowIfNull(palette);
            ArgumentNullException.ThrowIfNull(objectPrefab);
            this.palette = palette;
            this.position = position;
            this.objectPrefab = objectPrefab;
        }

        /// <summary>Makes a new copy standing with its bottom on the strip's line when there is none.</summary>
        public void IUpdate()
        {
            if (loadedObject != null || takenInFrame == FrameTime.FrameCount || palette.content == null)
            {
                return;
            }

            IObject copy = palette.World.Instantiate(objectPrefab, palette.content.Node);
            copy.Node.Name = objectPrefab.Node.Name;
            position.Y = copy.PositionAfterSettingBottom(0f).Y;
            copy.Node.LocalPosition = position;
            loadedObject = copy;
        }

        /// <summary>Lets the copy go to the finger; a new one is made in the next frame.</summary>
        public IObject? TakeOut()
        {
            IObject? copy = loadedObject;
            loadedObject = null;
            takenInFrame = FrameTime.FrameCount;
            return copy;
        }

        public bool IsOverlapPoint(Vector2 worldPoint) => loadedObject != null && loadedObject.IsOverlapPoint(worldPoint);
    }
}
