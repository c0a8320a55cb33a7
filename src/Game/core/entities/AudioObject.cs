/// <summary>The sound of one state of a tappable object: its name, whether it loops, and how loud it plays.</summary>
[Serializable]
public class AudioObject
{
    public string? Key = string.Empty;
    public bool loop;
    public float volume = 1f;

    public bool Loop => loop;
}
