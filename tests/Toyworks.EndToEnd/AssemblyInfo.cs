// The in-process run builds a World, and the game's services are statics that follow the running world; the window
// runs share one virtual X server slot picker (xvfb-run -a), which races when two start at once. So one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
