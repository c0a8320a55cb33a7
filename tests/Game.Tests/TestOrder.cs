using PlayIsles.Engine.Testing;

[assembly: TestCollectionOrderer("PlayIsles.Engine.Testing.LongRunningFirst", "PlayIsles.Engine.Testing")]
