using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using Core.Entities;
using Core.Systems.Palette;
using Library;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Rendering;

namespace Core.Systems.TelePort
{
    /// <summary>
    /// A portal a character can be dropped on: the character shrinks into it while the camera zooms
    /// in, and the game opens a random scene of another island, where the character grows out of that
    /// scene's teleporter while the camera zooms out. The teleporter opens while the camera sees it and
    /// closes when it does not; while it opens, closes or carries someone it takes nobody.
    /// </summary>
    public class TelePorter : Portal
    {
        public const float StepSeconds = 0.05f;
        public const float ZoomedSize = 0.5f;
        public const float ZoomStep = 0.05f;
        public const float OpenSeconds = 3f;
        public const float OpenTailSeconds = 1f;
        public const float CloseSeconds = 1f;
        public const float CloseTailSeconds = 2f;
        public const float ShrunkScale = 0.1f;
        public const float GrownScale = 0.95f;
        public const float EffectSizeMultiplier = 9f;

        /// <summary>How far below and in front of the arch a pet or animal it does not take comes down.</summary>
        public const float InFrontOfArch = 0.1f;

        /// <summary>How far above the arch a character let go still goes in: a child lets go of it over the arch's top.</summary>
        public const float CharacterReach = 1.8f;

        /// <summary>How far below the arch's foot a character let go still goes in: it stands on the arch's step, or just before it.</summary>
        public const float StandingDepth = 0.4f;

        public const string TeleportSound = "Audio/teleport";

        /// <summary>How far left, down and toward the camera an arrived character comes out of the teleporter.</summary>
        public static readonly Vector3 ComeOutOffset = new(2f, 2f, 1f);

        public ParticleEmitter? particleEffect;
        public ParticleEmitter? particleEffectClosed;
        public ParticleEmitter? openParticleEffect;

        /// <summary>The camera's size when it is not zoomed in on a teleporter.</summary>
        public float cameraSize = 7.68f;

        [NonSerialized]
        public bool portalCall;

        [NonSerialized]
        private Routine? effectRoutine;

        [NonSerialized]
        private bool reaching;

        // From the arrival until the zoom out starts, the view stands zoomed in on this arch.
        [NonSerialized]
        private bool arriving;

        [NonSerialized]
        private PlayIsles.Engine.Audio.AudioClip? teleportClip;

        // The character going in or coming out, until it has left the scene or stands out of the arch.
        [NonSerialized]
        private IObject? passenger;

        [NonSerialized]
        private bool passengerArrives;

        public override void Init()
        {
            base.Init();
            Hide(particleEffect);
            Hide(particleEffectClosed);
            Hide(openParticleEffect);
            ReachForCharacters();
            teleportClip = iSystem != null && iSystem.Audio != null ? iSystem.Audio.GetAudioClip(TeleportSound) : null;
            if (teleportClip == null)
            {
                Log.Debug("Teleporter " + Name + " finds no \"" + TeleportSound + "\" clip; it teleports in silence.");
            }
        }

        /// <summary>The arch as drawn, without the reach kept above it for characters.</summary>
        private float ArchTop => Top - (reaching ? CharacterReach : 0f);

        private void ReachForCharacters()
        {
            if (!reaching)
            {
                reaching = true;
                DropReach.Grow(this, CharacterReach);
            }
        }

        /// <summary>
        /// Takes a character let go at or above its bottom while it is idle, when a palette can carry the
        /// character and another island with a scene is there to go to; otherwise the drop goes on elsewhere.
        /// </summary>
        public override bool OnHandleInteractee(IObject interactee)
        {
            if (portalCall || interactee == null || interactee.Bottom < Bottom - StandingDepth || interactee.id is not (ID.CHARACTER or ID.BABY_CHARACTER))
            {
                return false;
            }

            if (CharacterPalette.Current == null)
            {
                Log.Warning("Teleporter " + Name + ": no character palette carries " + interactee.Name + " across; it stays here.");
                return false;
            }

            if (EligibleIslands().Count == 0)
            {
                Log.Warning("Teleporter " + Name + ": no other island with a scene to go to; " + interactee.Name + " stays here.");
                return false;
            }

            portalCall = true;
            passenger = interactee;
            passengerArrives = false;
            interactee.SetParent(this, null);
            if (iSystem != null && iSystem.Audio != null && teleportClip != null)
            {
                iSystem.Audio.PlayOneShot(teleportClip, 1f);
            }

            StartRoutine(CharacterInPortal(interactee));
            return true;
        }

        /// <summary>
        /// Whatever but a character is let go over the teleporter (a pet, an animal, a cup) does not travel:
        /// it comes down in front of the arch, where it stays in sight; the floor would lay it behind the arch.
        /// </summary>
        public override bool OnObstructInteractee(IObject interactee)
        {
            if (interactee == null || interactee.id is ID.CHARACTER or ID.BABY_CHARACTER || interactee.Bottom < Bottom || interactee.Bottom > ArchTop || iSystem == null)
            {
                return false;
            }

            float line = Bottom - InFrontOfArch;
            IEMainGround? ground = iSystem.mainGround;
            float z = ground != null ? MathF.Min(ground.GetZOrder(line), Node.Position.Z - InFrontOfArch) : Node.Position.Z - InFrontOfArch;
            interactee.ComeDownToFoot(this, line, z);
            return true;
        }

        /// <summary>A teleporter writes no record of its own.</summary>
        public override JsonNode? ToJSON(JsonNode? node) => node;

        public override void FromJSON(JsonNode? node)
        {
        }

        /// <summary>Opens when the camera sees it and closes when it does not, unless it is busy.</summary>
        public override void IUpdate()
        {
            base.IUpdate();
            if (arriving)
            {
                FocusCamera(1f);
            }

            if (portalCall || iSystem == null || openParticleEffect == null)
            {
                return;
            }

            bool seen = iSystem.IsInsideCamera(new Vector2(Node.Position.X, Node.Position.Y));
            bool open = openParticleEffect.Node.ActiveSelf;
            if (seen && !open)
            {
                StartEffect(PortalEnable());
            }
            else if (!seen && open)
            {
                StartEffect(PortalDisable());
            }
        }

        public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId) => null;

        public override IObject? OnPointerDrag(Vector2 worldPoint, int pointerId) => null;

        public override IObject? OnPointerUp(Vector2 worldPoint, int pointerId) => null;

        /// <summary>Draws the destination and leaves for it.</summary>
        public override void OpenRandomScene()
        {
            if (!DrawDestination())
            {
                Log.Warning("Teleporter " + Name + ": no other island with a scene to go to.");
                return;
            }

            // From here she travels: the leave this starts finds no one to put out.
            passenger = null;
            base.OpenRandomScene();
        }

        /// <summary>
        /// Draws an island among those a teleport may reach (<see cref="EligibleIslands"/>) and one of its
        /// scenes as the destination, and remembers this island as the one left; false when there is none.
        /// </summary>
        public bool DrawDestination()
        {
            GameSceneDataScriptable? registry = GameManager_2.GameSceneData;
            List<SceneNamesWithIsland> islands = EligibleIslands();
            if (registry == null || islands.Count == 0)
            {
                return false;
            }

            SceneNamesWithIsland island = islands[World.Random.Range(0, islands.Count)];
            islanName = island.islandName.ToString();
            bundleName = island.bundleName;
            levelSelect = island.levelSelectScene;
            List<string> scenes = ScenesOf(island);
            sceneName = scenes[World.Random.Range(0, scenes.Count)];
            sceneID = SceneIdOf(registry, sceneName);
            registry.lastVisitIsland = CurrentWorld() ?? string.Empty;
            return true;
        }

        /// <summary>Arrival: the camera starts zoomed in on the teleporter, which stays busy until it has opened again.</summary>
        public override void PortalOut(PaletteObject character)
        {
            StopEffect();
            portalCall = true;
            SetCameraSize(ZoomedSize);
            arriving = true;
            FocusCamera(1f);
            passenger = character;
            passengerArrives = true;
            base.PortalOut(character);
        }

        /// <summary>
        /// The scene is left while a character goes in or comes out: it comes out at once, full size,
        /// where it would stand once out of the arch, and settles there, so that it is saved in front of
        /// the arch rather than at its hidden middle; the departure is called off and the arrival filed.
        /// </summary>
        public void ComeOutNow()
        {
            IObject? character = passenger;
            passenger = null;
            if (character == null)
            {
                return;
            }

            StopAllRoutines();
            effectRoutine = null;
            arriving = false;
            if (passengerArrives && character is PaletteObject arrived)
            {
                FileArrived(arrived);
            }

            character.FinishMove();
            character.SetParent(null);
            character.Position = Node.Position;

            // Busy while she settles, so that she is not taken in again; idle once she stands.
            portalCall = true;
            PutOut(character, ComeOutPlace(character));
            character.FinishMove();
            portalCall = false;
        }

        public override IEnumerator OnSceneLoad(PaletteObject character)
        {
            StartRoutine(base.OnSceneLoad(character));
            while (SceneBuilder.Instance != null && SceneBuilder.Instance.IsSceneLoading)
            {
                yield return null;
            }

            StartEffect(PortalEnable());
            StartRoutine(FadeIn(character));
        }

        /// <summary>The character grows out of the teleporter instead of simply showing.</summary>
        protected override void ShowArrived(PaletteObject character)
        {
        }

        /// <summary>The character shrinks toward the teleporter's middle, a step every 0.05 s, then the camera zooms in.</summary>
        public IEnumerator CharacterInPortal(IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            while (interactee != null && interactee.LocalScale.X > ShrunkScale)
            {
                interactee.LocalScale = Vector3.Lerp(interactee.LocalScale, new Vector3(0f, 0f, 1f), FrameTime.Delta * 10f);
                interactee.MoveTo(Vector3.Zero, LerpFunction.GetLerpFunction(Easing.Linear, FrameTime.Delta * 7f, null), true);
                yield return Wait.Seconds(StepSeconds);
            }

            yield return Wait.Seconds(StepSeconds);
            StartRoutine(FadeOut());
        }

        /// <summary>Zooms the camera in on the teleporter's arch in 20 frames, then leaves.</summary>
        public IEnumerator FadeOut()
        {
            for (int step = 1; ; step++)
            {
                float s = Mathx.Clamp01(step * ZoomStep);
                SetCameraSize(cameraSize + ((ZoomedSize - cameraSize) * s));
                FocusCamera(Closing(s));
                yield return null;
                if (s >= 1f)
                {
                    break;
                }
            }

            OpenRandomScene();
        }

        /// <summary>Zooms the camera back out from the arch in 20 frames, then lets the character come out.</summary>
        public IEnumerator FadeIn(IObject interactee)
        {
            arriving = false;
            for (int step = 1; ; step++)
            {
                float s = Mathx.Clamp01(step * ZoomStep);
                SetCameraSize(ZoomedSize + ((cameraSize - ZoomedSize) * s));
                FocusCamera(Closing(1f - s));
                yield return null;
                if (s >= 1f)
                {
                    break;
                }
            }

            StartRoutine(CharacterOutPortal(interactee));
        }

        /// <summary>Once the teleporter is open the character grows out of it, 2 left, 2 down and 1 nearer, and settles there.</summary>
        public IEnumerator CharacterOutPortal(IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            while (openParticleEffect != null && !openParticleEffect.Node.ActiveSelf)
            {
                yield return null;
            }

            yield return Wait.Seconds(StepSeconds);
            if (interactee == null)
            {
                yield break;
            }

            interactee.LocalScale = new Vector3(0f, 0f, 1f);
            interactee.Node.SetActive(true);
            Vector3 target = ComeOutPlace(interactee);
            while (interactee != null && interactee.LocalScale.X < GrownScale)
            {
                interactee.LocalScale = Vector3.Lerp(interactee.LocalScale, Vector3.One, FrameTime.Delta * 10f);
                interactee.MoveTo(target, LerpFunction.GetLerpFunction(Easing.Linear, FrameTime.Delta * 7f, null), true);
                yield return Wait.Seconds(StepSeconds);
            }

            if (interactee != null)
            {
                // Each step's move is cut short by the next one: the last ends where they all lead.
                interactee.FinishMove();
                passenger = null;
                PutOut(interactee, target);
            }
        }

        /// <summary>Where a character standing at the arch's middle comes out, in its parent's space.</summary>
        private static Vector3 ComeOutPlace(IObject character) => character.LocalPosition - ComeOutOffset;

        /// <summary>Stands the character out of the arch at full size, at <paramref name="place"/> in its parent's space, and lets it settle.</summary>
        private static void PutOut(IObject character, Vector3 place)
        {
            character.LocalPosition = place;
            character.LocalScale = Vector3.One;
            character.Node.SetActive(true);
            character.OnReleased();
        }

        /// <summary>The swirl grows, and after 3 s the teleporter stands open and takes characters again.</summary>
        public IEnumerator PortalEnable()
        {
            portalCall = true;
            Hide(particleEffectClosed);
            if (particleEffect != null)
            {
                particleEffect.SizeOverLifetime = new Curve(new CurveKey(0f, 0f), new CurveKey(0.025f, 1f));
                particleEffect.SizeMultiplier = EffectSizeMultiplier;
                particleEffect.Node.SetActive(true);
            }

            try
            {
                yield return Wait.Seconds(OpenSeconds);
                if (openParticleEffect != null)
                {
                    openParticleEffect.Node.SetActive(true);
                }
            }
            finally
            {
                portalCall = false;
            }

            yield return Wait.Seconds(OpenTailSeconds);
            Hide(particleEffect);
        }

        /// <summary>The closing burst; the teleporter is closed after 1 s and takes characters again 2 s later.</summary>
        public IEnumerator PortalDisable()
        {
            portalCall = true;
            try
            {
                if (particleEffectClosed != null)
                {
                    particleEffectClosed.SizeOverLifetime = new Curve(new CurveKey(0f, 1f), new CurveKey(0.03f, 0f));
                    particleEffectClosed.SizeMultiplier = EffectSizeMultiplier;
                    particleEffectClosed.Node.SetActive(true);
                }

                yield return Wait.Seconds(CloseSeconds);
                Hide(openParticleEffect);
                Hide(particleEffect);
                yield return Wait.Seconds(CloseTailSeconds);
            }
            finally
            {
                portalCall = false;
            }
        }

        /// <summary>
        /// The islands a teleport may reach: those with a scene the game can open, neither the current
        /// one nor the one the previous teleport left; when that leaves none, the one left last is allowed again.
        /// </summary>
        public List<SceneNamesWithIsland> EligibleIslands()
        {
            var eligible = new List<SceneNamesWithIsland>();
            GameSceneDataScriptable? registry = GameManager_2.GameSceneData;
            if (registry == null)
            {
                return eligible;
            }

            string? world = CurrentWorld();
            Collect(registry, world, registry.lastVisitIsland, eligible);
            if (eligible.Count == 0)
            {
                Collect(registry, world, null, eligible);
            }

            return eligible;
        }

        private void Collect(GameSceneDataScriptable registry, string? world, string? lastVisited, List<SceneNamesWithIsland> into)
        {
            foreach (SceneNamesWithIsland island in registry.gamesss)
            {
                if (island is null)
                {
                    continue;
                }

                string name = island.islandName.ToString();
                if (name != world && name != lastVisited && ScenesOf(island).Count > 0)
                {
                    into.Add(island);
                }
            }
        }

        /// <summary>The island's scenes the game can open, in authored order.</summary>
        private List<string> ScenesOf(SceneNamesWithIsland island)
        {
            var scenes = new List<string>();
            foreach (SceneNameEntry entry in island.sceneName)
            {
                if (entry is not null && !string.IsNullOrEmpty(entry.sceneName) && World.Scenes.CanLoad(entry.sceneName))
                {
                    scenes.Add(entry.sceneName);
                }
            }

            return scenes;
        }

        /// <summary>The id the registry gives the scene (the one its scene file and tab are kept under), else its name.</summary>
        private static string SceneIdOf(GameSceneDataScriptable registry, string scene)
        {
            foreach (GameSceneData entry in registry.gameScenesData)
            {
                if (entry is not null && entry.sceneName == scene && !string.IsNullOrEmpty(entry.sceneID))
                {
                    return entry.sceneID;
                }
            }

            return scene;
        }

        /// <summary>"worldName" of the configuration stored with the scene on top of the history (else the scene's own).</summary>
        private string? CurrentWorld()
        {
            GameManager_2? manager = GameManager_2.instance;
            JsonNode? config = manager != null && manager.historyS.Count > 0 ? manager.historyS.Peek().config : null;
            if (config == null && iSystem != null)
            {
                config = iSystem.configData;
            }

            return LK_JSONHelper.GetWorldName(config as JsonObject);
        }

        /// <summary>How far the view has moved onto the arch at zoom <paramref name="s"/>: ahead of the zoom, so the small view closing in always shows the arch.</summary>
        private static float Closing(float s) => 1f - ((1f - s) * (1f - s) * (1f - s));

        /// <summary>Draws the camera toward the arch's middle by <paramref name="weight"/>, so the zoom closes on the arch.</summary>
        private void FocusCamera(float weight)
        {
            if (iSystem != null)
            {
                iSystem.cameraFocus = new Vector2(Node.Position.X, (Bottom + ArchTop) / 2f);
                iSystem.cameraFocusWeight = weight;

                // Fully on the arch, the view is put there at once: the system may have placed it already this frame.
                if (weight >= 1f && iSystem.Camera != null)
                {
                    Vector3 at = iSystem.Camera.Node.Position;
                    iSystem.Camera.Node.Position = new Vector3(iSystem.cameraFocus.X, iSystem.cameraFocus.Y, at.Z);
                }
            }
        }

        private void SetCameraSize(float size)
        {
            if (iSystem != null && iSystem.Camera != null)
            {
                iSystem.Camera.OrthographicSize = size;
            }
        }

        private void StartEffect(IEnumerator effect)
        {
            StopEffect();
            if (Node.ActiveInHierarchy)
            {
                effectRoutine = StartRoutine(effect);
            }
        }

        private void StopEffect()
        {
            if (effectRoutine is not null)
            {
                StopRoutine(effectRoutine);
                effectRoutine = null;
            }
        }

        private static void Hide(ParticleEmitter? effect)
        {
            if (effect != null)
            {
                effect.Node.SetActive(false);
            }
        }
    }
}
