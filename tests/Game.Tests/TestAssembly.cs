// The engine's static facades read one current runtime, and game code keeps class-wide state: run serially.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
