using PlayIsles.Engine;

namespace Core
{
    /// <summary>A button that opens the selection screen.</summary>
    public class GM_Delegate : Component
    {
        public void Play() => GameManager_2.LoadScene("SelectionScreen", null);
    }
}
