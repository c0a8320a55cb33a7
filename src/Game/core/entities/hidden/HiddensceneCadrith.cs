using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Animation;

namespace Core
{
    /// <summary>Shows a hidden object only while every lamp is off, opening a door with it and closing it again when a lamp is lit.</summary>
    public class HiddensceneCadrith : IObject
    {
        public IEntity? hiddenObject;
        public IOSimpleTap[] firelamp = [];
        public Animator? anim1;
        public Animator? anim2;
        public SceneNode? animObject;
        public float alphaValue;

        public override void Init()
        {
            if (hiddenObject == null)
            {
                Log.Warning("Lamp puzzle '" + Name + "' has no hidden object.");
                return;
            }

            hiddenObject.SetISystem();
            hiddenObject.Node.SetActive(false);
        }

        public void CheckLampStates()
        {
            Log.Debug("Checking Current States of Both Lamps...");
            IOSimpleTap? door = Door();
            foreach (IOSimpleTap lamp in firelamp)
            {
                if (lamp != null && lamp.currentState != 0)
                {
                    if (hiddenObject != null)
                    {
                        hiddenObject.Node.SetActive(false);
                    }

                    if (door != null && door.currentState != 0)
                    {
                        door.currentState += 1;
                        door.UpdateState();
                    }

                    return;
                }
            }

            Visible();
            if (door != null && door.currentState != 1)
            {
                door.currentState += 1;
                door.UpdateState();
            }
        }

        public void Visible()
        {
            if (hiddenObject != null)
            {
                hiddenObject.Node.SetActive(true);
            }
        }

        private IOSimpleTap? Door()
        {
            IOSimpleTap? door = animObject != null ? animObject.GetComponent<IOSimpleTap>() : null;
            if (door == null)
            {
                Log.Warning("Lamp puzzle '" + Name + "' has no door to open.");
            }

            return door;
        }
    }
}
