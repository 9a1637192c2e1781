// Game code keeps process-wide values (the engine's facades, the game's static progress), so tests run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
