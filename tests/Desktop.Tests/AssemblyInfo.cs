// window tests share one display: a window opened by one test could cover another test's window and take its pointer
[assembly: CollectionBehavior(DisableTestParallelization = true)]
