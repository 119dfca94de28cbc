-- The game's static tables; the scripts read them at launch (Release/db/static.db).
CREATE TABLE level(id INTEGER PRIMARY KEY, name TEXT NOT NULL, battle INTEGER NOT NULL, bullets INTEGER NOT NULL, reward INTEGER NOT NULL);
INSERT INTO level(id, name, battle, bullets, reward) VALUES
  (1, 'Forest Edge', 1, 5, 100),
  (2, 'Barrel Yard', 2, 6, 150),
  (3, 'Tree Line', 3, 6, 200);

CREATE TABLE weapon(id INTEGER PRIMARY KEY, name TEXT NOT NULL, damage INTEGER NOT NULL, zoom REAL NOT NULL, price INTEGER NOT NULL);
INSERT INTO weapon(id, name, damage, zoom, price) VALUES
  (1, 'Field Rifle', 100, 4.0, 0),
  (2, 'Long Scope', 140, 6.0, 800);
