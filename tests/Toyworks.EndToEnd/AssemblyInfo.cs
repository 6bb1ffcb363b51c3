// The window runs share one virtual X server slot picker (xvfb-run -a), which races when two start at once, so these
// run one at a time. The in-process runs would be fine side by side: each world keeps its own services.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
