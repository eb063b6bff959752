// the game's clients read process-wide settings (archive settings, the ban check's address): one test at a time
[assembly: CollectionBehavior(DisableTestParallelization = true)]
