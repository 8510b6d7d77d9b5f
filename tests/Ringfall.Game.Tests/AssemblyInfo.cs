// Class-wide references (the round) are shared by every scene in the process: one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
