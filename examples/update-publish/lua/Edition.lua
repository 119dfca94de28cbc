-- What this build of the sample says. Change it, publish, and a game started against the update server shows the
-- new edition without being rebuilt (see README.md).
return {
  number = 1,
  headline = "First edition",
  note = "Shipped with the game",
}
