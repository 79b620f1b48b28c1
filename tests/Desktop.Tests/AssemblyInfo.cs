// window tests share one display and one pointer: xdotool moves from two tests at once would land in each other's windows
[assembly: CollectionBehavior(DisableTestParallelization = true)]
