// The engine's facades (Clock, Scenes, Settings, Log) are process-wide, as in the game, so tests run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
