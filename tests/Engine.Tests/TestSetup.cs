// Test collections run in parallel: each test owns its world, its data folder and its log listeners.
// Tests that need something process-wide (the display, an environment variable) share a non-parallel collection.
