// The app keeps its session in static state (GameData, the configuration, the save file owner),
// so its tests run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
