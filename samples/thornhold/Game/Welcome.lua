-- The greeting of the login window. The hot update 1.0.1 (samples/thornhold-update) changes this text.
return {
  text = "Hold the keep against the winter. Log in to take command.",
}
