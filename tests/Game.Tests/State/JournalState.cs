using Core.Entities;
using Core.StateManagement;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.State;

/// <summary>A state that notes each call it gets, with the state or object it was given.</summary>
public sealed class JournalState : IState
{
    [NonSerialized]
    public List<string>? journal;

    public override void OnInit(IObject? parent, bool isPlaying) => Note("init " + (parent ? Expect.NotNull(parent).Name : "none"));

    public override void OnEnter(IState? previous, bool isPlaying) => Note("enter " + NameOf(previous));

    public override void OnExit(IState? next, bool isPlaying) => Note("exit " + NameOf(next));

    private static string NameOf(IState? state) => state ? Expect.NotNull(state).Name : "none";

    private void Note(string what) => journal?.Add(Name + "." + what);
}
