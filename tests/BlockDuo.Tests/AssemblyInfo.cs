// Game code keeps statics (host, dispatcher, pools, store cache): game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
