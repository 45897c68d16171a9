// The game keeps process-wide values (scene number, game state, live instances); tests reset them
// and must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
