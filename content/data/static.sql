-- The game's static tables; the scripts read them at launch (Release/db/static.db). Row ids run 1 … n in every
-- table, since the scripts read a table by row index.

-- Names and descriptions of the things below, in every language the game speaks.
CREATE TABLE text(id INTEGER PRIMARY KEY, key TEXT NOT NULL UNIQUE, zh_cn TEXT NOT NULL, en TEXT NOT NULL);
INSERT INTO text(id, key, zh_cn, en) VALUES
  (1, 'weapon_1', '野战步枪', 'Field Rifle'),
  (2, 'weapon_1_info', '均衡可靠：一枪放倒普通敌人，每关 6 发子弹。', 'Steady and sure: drops a soldier in one shot. 6 bullets a stage.'),
  (3, 'weapon_2', '卡宾枪', 'Carbine'),
  (4, 'weapon_2_info', '子弹飞得快，伤害较低，每关 9 发子弹。', 'Fast bullets, light hits. 9 bullets a stage.'),
  (5, 'weapon_3', '重型狙击枪', 'Heavy Sniper'),
  (6, 'weapon_3_info', '一枪撂倒守卫，但子弹慢、只有 4 发。', 'Drops a guard in one shot, but slow bullets and only 4 a stage.'),
  (7, 'battle_1', '林边', 'Forest Edge'),
  (8, 'battle_1_info', '士兵在林边巡逻。', 'Soldiers patrol the edge of the wood.'),
  (9, 'battle_2', '油桶场', 'Barrel Yard'),
  (10, 'battle_2_info', '突击兵和守卫躲在油桶之间。', 'Raiders and guards hide among the barrels.'),
  (11, 'battle_3', '林线', 'Tree Line'),
  (12, 'battle_3_info', '队长带着精锐守在林线上。', 'The captain and his best hold the tree line.'),
  (13, 'difficulty_1', '简单', 'Easy'),
  (14, 'difficulty_2', '普通', 'Normal'),
  (15, 'difficulty_3', '困难', 'Hard');

-- Weapons: damage per hit and its roll (critVal × minCritPer … maxCritPer ten-thousandths), bullet speed, bullets per
-- stage, and the model, bullet and shot sound by resource name; holderScale sizes the model in the camp's holder.
CREATE TABLE weapon(id INTEGER PRIMARY KEY, nameKey TEXT NOT NULL, infoKey TEXT NOT NULL, damage INTEGER NOT NULL,
  critVal REAL NOT NULL, minCritPer INTEGER NOT NULL, maxCritPer INTEGER NOT NULL, speedRatio REAL NOT NULL,
  bullets INTEGER NOT NULL, modelPath TEXT NOT NULL, bulletPath TEXT NOT NULL, audioPath TEXT NOT NULL, holderScale REAL NOT NULL);
INSERT INTO weapon VALUES
  (1, 'weapon_1', 'weapon_1_info', 100, 1, 9000, 11500, 2.0, 6, 'Battle/Weapon/Sniper', 'Battle/Bullet/Bullet', 'Audio/shot', 540),
  (2, 'weapon_2', 'weapon_2_info', 75, 1, 8000, 12000, 3.2, 9, 'Battle/Weapon/Carbine', 'Battle/Bullet/Bullet', 'Audio/shot_light', 640),
  (3, 'weapon_3', 'weapon_3_info', 190, 1, 9500, 13000, 1.3, 4, 'Battle/Weapon/Marksman', 'Battle/Bullet/Bullet', 'Audio/shot_heavy', 440);

-- Battles in the order the camp lists them. unlockAfter is the battle to win first (0: open from the start);
-- reward is paid when the last stage is won.
CREATE TABLE battle(id INTEGER PRIMARY KEY, nameKey TEXT NOT NULL, infoKey TEXT NOT NULL, difficulty INTEGER NOT NULL,
  unlockAfter INTEGER NOT NULL, reward INTEGER NOT NULL);
INSERT INTO battle VALUES
  (1, 'battle_1', 'battle_1_info', 1, 0, 100),
  (2, 'battle_2', 'battle_2_info', 2, 1, 200),
  (3, 'battle_3', 'battle_3_info', 3, 2, 350);

-- The stages of each battle in order; layout is the number of the stage layout file "Config/Battle/battle_{layout}.json",
-- which places the stage's targets in the order of the target table.
CREATE TABLE stage(id INTEGER PRIMARY KEY, battle INTEGER NOT NULL, ord INTEGER NOT NULL, layout INTEGER NOT NULL);
INSERT INTO stage VALUES
  (1, 1, 1, 101), (2, 1, 2, 102), (3, 1, 3, 103),
  (4, 2, 1, 102), (5, 2, 2, 103), (6, 2, 3, 104),
  (7, 3, 1, 103), (8, 3, 2, 104), (9, 3, 3, 105);

-- Every stage's targets in layout order: the layout slot's name, the kind (staticId: 1xxx roles, 2001 barrel, 3001 bush),
-- model, AI file ('' for none), hit points, whether the stage needs it destroyed, and its coins and experience.
CREATE TABLE target(id INTEGER PRIMARY KEY, stage INTEGER NOT NULL, ord INTEGER NOT NULL, name TEXT NOT NULL,
  staticId INTEGER NOT NULL, modelPath TEXT NOT NULL, aiFile TEXT NOT NULL, hp INTEGER NOT NULL, isTarget INTEGER NOT NULL,
  addCoin INTEGER NOT NULL, addExp INTEGER NOT NULL, modelScale REAL NOT NULL);
INSERT INTO target VALUES
  -- Forest Edge
  (1, 1, 1, 'soldier_left', 1001, 'Battle/Role/Soldier', 'ai_dodge_left', 90, 1, 10, 5, 1),
  (2, 1, 2, 'soldier_right', 1001, 'Battle/Role/Soldier', 'ai_dodge_right', 90, 1, 10, 5, 1),
  (3, 1, 3, 'bush_front', 3001, 'Battle/Grass/Bush', '', 0, 0, 0, 0, 1),
  (4, 2, 1, 'barrel_left', 2001, 'Battle/Barrel/Barrel', '', 0, 0, 5, 0, 1),
  (5, 2, 2, 'raider_patrol', 1002, 'Battle/Role/Raider', 'ai_move_patrol', 120, 1, 15, 8, 1),
  (6, 2, 3, 'raider_zigzag', 1001, 'Battle/Role/Soldier', 'ai_move_zigzag', 90, 1, 10, 5, 1),
  (7, 2, 4, 'barrel_right', 2001, 'Battle/Barrel/Barrel', '', 0, 0, 5, 0, 1),
  (8, 3, 1, 'guard_tree', 1001, 'Battle/Role/Soldier', 'ai_tree', 90, 1, 10, 5, 1),
  (9, 3, 2, 'soldier_flash', 1001, 'Battle/Role/Soldier', 'ai_flash', 90, 1, 10, 5, 1),
  (10, 3, 3, 'bush_cover', 3001, 'Battle/Grass/Bush', '', 0, 0, 0, 0, 1),
  (11, 3, 4, 'barrel_mid', 2001, 'Battle/Barrel/Barrel', '', 0, 0, 5, 0, 1),
  -- Barrel Yard
  (12, 4, 1, 'barrel_left', 2001, 'Battle/Barrel/Barrel', '', 0, 0, 5, 0, 1),
  (13, 4, 2, 'raider_patrol', 1002, 'Battle/Role/Raider', 'ai_move_patrol', 120, 1, 15, 8, 1),
  (14, 4, 3, 'raider_zigzag', 1002, 'Battle/Role/Raider', 'ai_move_zigzag', 120, 1, 15, 8, 1),
  (15, 4, 4, 'barrel_right', 2001, 'Battle/Barrel/Barrel', '', 0, 0, 5, 0, 1),
  (16, 5, 1, 'guard_tree', 1003, 'Battle/Role/Guard', 'ai_tree', 180, 1, 20, 10, 1),
  (17, 5, 2, 'soldier_flash', 1002, 'Battle/Role/Raider', 'ai_flash', 120, 1, 15, 8, 1),
  (18, 5, 3, 'bush_cover', 3001, 'Battle/Grass/Bush', '', 0, 0, 0, 0, 1),
  (19, 5, 4, 'barrel_mid', 2001, 'Battle/Barrel/Barrel', '', 0, 0, 5, 0, 1),
  (20, 6, 1, 'raider_dodge', 1002, 'Battle/Role/Raider', 'ai_dodge_random', 120, 1, 15, 8, 1),
  (21, 6, 2, 'guard_patrol', 1003, 'Battle/Role/Guard', 'ai_move_patrol', 180, 1, 20, 10, 1),
  (22, 6, 3, 'barrel_front', 2001, 'Battle/Barrel/Barrel', '', 0, 0, 5, 0, 1),
  (23, 6, 4, 'bush_left', 3001, 'Battle/Grass/Bush', '', 0, 0, 0, 0, 1),
  -- Tree Line
  (24, 7, 1, 'guard_tree', 1003, 'Battle/Role/Guard', 'ai_tree', 180, 1, 20, 10, 1),
  (25, 7, 2, 'soldier_flash', 1003, 'Battle/Role/Guard', 'ai_flash', 180, 1, 20, 10, 1),
  (26, 7, 3, 'bush_cover', 3001, 'Battle/Grass/Bush', '', 0, 0, 0, 0, 1),
  (27, 7, 4, 'barrel_mid', 2001, 'Battle/Barrel/Barrel', '', 0, 0, 5, 0, 1),
  (28, 8, 1, 'raider_dodge', 1003, 'Battle/Role/Guard', 'ai_dodge_random', 180, 1, 20, 10, 1),
  (29, 8, 2, 'guard_patrol', 1003, 'Battle/Role/Guard', 'ai_move_patrol', 200, 1, 20, 10, 1.05),
  (30, 8, 3, 'barrel_front', 2001, 'Battle/Barrel/Barrel', '', 0, 0, 5, 0, 1),
  (31, 8, 4, 'bush_left', 3001, 'Battle/Grass/Bush', '', 0, 0, 0, 0, 1),
  (32, 9, 1, 'guard_boss', 1004, 'Battle/Role/Guard', 'ai_mixed', 280, 1, 50, 25, 1.15),
  (33, 9, 2, 'soldier_dodge', 1002, 'Battle/Role/Raider', 'ai_dodge_random', 120, 1, 15, 8, 1),
  (34, 9, 3, 'soldier_flash', 1003, 'Battle/Role/Guard', 'ai_flash', 180, 1, 20, 10, 1),
  (35, 9, 4, 'barrel_left', 2001, 'Battle/Barrel/Barrel', '', 0, 0, 5, 0, 1),
  (36, 9, 5, 'barrel_right', 2001, 'Battle/Barrel/Barrel', '', 0, 0, 5, 0, 1),
  (37, 9, 6, 'bush_mid', 3001, 'Battle/Grass/Bush', '', 0, 0, 0, 0, 1);
