using Core.Entities;

/// <summary>Tells the components of its node and of every ancestor, through <see cref="Callback_Function"/>, when it is shown and when it is hidden.</summary>
public class NotifyOnTap : IObject
{
    public string Callback_Function = string.Empty;

    /// <summary>Kind 0 and an empty filter: it takes no part in drops.</summary>
    public override void Init()
    {
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Notify();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Notify();
    }

    private void Notify()
    {
        if (!string.IsNullOrEmpty(Callback_Function))
        {
            SendMessageUpwards(Callback_Function);
        }
    }
}
