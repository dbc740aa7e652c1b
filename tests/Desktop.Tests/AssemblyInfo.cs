// Each test's worlds, statics and log are its own (the current world follows the test's flow), so the
// test classes of this assembly run side by side.
