-- The sample's own static table, built into Release/db/birds.db and read by lua/Main.lua at launch. Row ids run
-- 1 … n, as the reader reads a table by row index.
CREATE TABLE bird(id INTEGER PRIMARY KEY, name TEXT NOT NULL, habitat TEXT NOT NULL, wingspan INTEGER NOT NULL);
INSERT INTO bird(id, name, habitat, wingspan) VALUES
  (1, 'Grey Heron', 'lakes and rivers', 185),
  (2, 'Common Buzzard', 'woods and fields', 120),
  (3, 'Barn Owl', 'farmland', 90),
  (4, 'Kingfisher', 'streams', 25),
  (5, 'Great Tit', 'gardens', 23);
