-- New in 1.0.1: the herald's news, shown in the login window.
return {
  "News: the spring fair opens at the castle gate.",
}
