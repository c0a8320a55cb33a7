namespace Core.Systems
{
    public enum TouchStatus
    {
        Down = 0,
        Dragged = 1,
        Up = 2,
    }
}
